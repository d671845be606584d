using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.TagSystem;

/// <summary>Sprite tags hung on space objects in the world, re-placed on their targets after each frame.</summary>
// After the camera rig, so a tag sits where its target is drawn this frame.
[ExecutionOrder(10010)]
public sealed class WorldTagManager : Singleton<WorldTagManager>
{
    [SetInScene] public Template? tagTemplate;
    public readonly List<TagEntity> TagsList = new();
    private readonly List<TagEntity> gone = new();

    public int TagsCount => TagsList.Count;

    public void AttachTag(TagPreset preset, Taggable taggable)
    {
        if (tagTemplate is null) return;
        var tag = ObjectPool.Of(Engine).Spawn(tagTemplate);
        var renderer = tag.GetComponent<SpriteRenderer>() ?? tag.AddComponent<SpriteRenderer>();
        if (preset.TagSprite is { } sprite) SetPivot(renderer, sprite.Texture, preset.TagPivot);
        handelUITag(renderer, preset, taggable.transform);
        tag.Transform.LocalScale = preset.TagScale;
        TagsList.Add(new TagEntity(tag, preset, taggable));
    }

    public void SetPivot(SpriteRenderer tagRenderer, Texture tagTexture, TagPivot PivotLocation)
    {
        if (TagPreset.PivotPoint(PivotLocation) is not { } pivot) return;
        tagRenderer.Sprite = new Sprite(tagTexture, new Rect(0, 0, tagTexture.Width, tagTexture.Height), pivot);
    }

    public void handelUITag(SpriteRenderer tagRenderer, TagPreset tagPreset, Transform taggabelNode)
    {
        tagRenderer.Transform.SetParent(taggabelNode, false);
        tagRenderer.Color = tagPreset.TagBackgroundColor;
        tagRenderer.Transform.Rotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        foreach (var entity in TagsList)
        {
            var target = entity.Taggable.transform;
            if (target is not null && target.SceneObject)
                entity.TagObject.Transform.Position = Tagutility.HandleThreeDTagPosition(entity.Taggable, target.Position, entity.TagPreset);
            else gone.Add(entity);
        }
        foreach (var entity in gone) RemoveTag(entity.TagPreset);
        gone.Clear();
    }

    /// <summary>Every tag sharing the preset goes, which in use is every tag of this manager.</summary>
    public void RemoveTag(TagPreset tag) => RemoveWhere(tag, static (e, t) => ReferenceEquals(e.TagPreset, t));

    /// <summary>The tags on one target.</summary>
    public void RemoveTagsOf(Transform target) => RemoveWhere(target, static (e, t) => ReferenceEquals(e.Taggable.transform, t));

    // The test's object is handed in, not captured: every space that leaves the view asks, most with no tag at all.
    private void RemoveWhere<T>(T of, Func<TagEntity, T, bool> match)
    {
        for (int i = TagsList.Count - 1; i >= 0; i--)
        {
            if (!match(TagsList[i], of)) continue;
            Despawn(TagsList[i]);
            TagsList.RemoveAt(i);
        }
    }

    public void RemoveAllTags()
    {
        foreach (var entity in TagsList) Despawn(entity);
        TagsList.Clear();
    }

    private void Despawn(TagEntity entity)
    {
        if (entity.TagObject) entity.TagObject.Transform.SetParent(Transform, false);
        ObjectPool.Of(Engine).Despawn(entity.TagObject);
    }
}
