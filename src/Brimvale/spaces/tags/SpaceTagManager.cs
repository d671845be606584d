using Brimvale.Platform;

namespace Brimvale.TagSystem;

/// <summary>The scene's tags: a world circle and a screen icon in the normal world, a pin in the gray world.</summary>
public sealed class SpaceTagManager : Singleton<SpaceTagManager>
{
    public Constants.WorldType worldType;
    [SetInScene] public Sprite? TagCircleSprite;
    [SetInScene] public Sprite? homeSprite;
    [SetInScene] public Sprite? interestingSprite;
    public Color HomeTagColor = Color.green;
    public Color InterestingTagColor = Color.yellow;
    public Template? GrayTag;
    private ISpaceTagManager? tagManager;

    public ISpaceTagManager? TagManager => tagManager;

    protected override void OnAwake()
    {
        tagManager = worldType == Constants.WorldType.civilized ? new CivilisedTagManager() : new GrayTagManager(GrayTag);
        tagManager.Intialize(TagCircleSprite, homeSprite, interestingSprite, HomeTagColor, InterestingTagColor);
    }

    public void AddSpaceTag(SpaceEntity spaceEntity, Bounds bounds, Transform transform) => tagManager?.AddSpaceTag(spaceEntity, bounds, transform);

    public void AddSpaceTag(SpaceEntity spaceEntity, object spaceBounds, Transform transform) => throw new NotImplementedException();

    public void RemoveAllTags() => tagManager?.RemoveAllTags();

    /// <summary>
    /// The tags on one space object, which goes back to the pool: a reused object must not carry them to another
    /// space. The gray world's pins leave on their own when their object is switched off.
    /// </summary>
    public void RemoveSpaceTags(Transform transform) => (tagManager as CivilisedTagManager)?.RemoveSpaceTags(transform);

    public void SetTagState(bool active) => tagManager?.SetTagState(active);
}

/// <summary>Normal world: a circle on the space and an icon over it; own spaces always, others while fewer than 3.</summary>
public sealed class CivilisedTagManager : TagLooks, ISpaceTagManager
{
    public const int MaxOtherTags = 3;
    public void AddSpaceTag(SpaceEntity spaceEntity, Bounds bounds, Transform transform)
    {
        var taggable = new Taggable(transform, bounds, transform.SceneObject.GetComponent<TouchEventTrigger>());
        bool own = spaceEntity.isMySpace;
        var world = WorldTagManager.Instance;
        if (world.TagsCount < MaxOtherTags || own)
        {
            var preset = TagPreset.SpaceWorldTag;
            preset.TagBackgroundColor = own ? homeTagColor : interestingTagColor;
            preset.TagSprite = tagCircleSprite;
            world.AttachTag(preset, taggable);
        }
        var ui = UITagManager.Instance;
        if (ui.TagsCount < MaxOtherTags || own)
        {
            var preset = TagPreset.SpaceUITag;
            preset.TagSprite = own ? homeSprite : interestingSprite;
            ui.AttachTag(preset, taggable);
        }
    }

    public void RemoveAllTags()
    {
        WorldTagManager.Instance.RemoveAllTags();
        UITagManager.Instance.RemoveAllTags();
    }

    public void RemoveSpaceTags(Transform transform)
    {
        if (WorldTagManager.IsInitialize) WorldTagManager.Instance.RemoveTagsOf(transform);
        if (UITagManager.IsInitialize) UITagManager.Instance.RemoveTagsOf(transform);
    }

    public void SetTagState(bool state) => throw new NotImplementedException();
}

/// <summary>Gray world: one pin per space, following it until its object is deactivated.</summary>
public sealed class GrayTagManager : TagLooks, ISpaceTagManager
{
    public readonly Template? TagTemplate;
    public readonly List<GrayUITag> tags = new();
    // Made once: pins come and go with the layers, and a steady frame makes no garbage.
    private readonly Action<GrayUITag> onTagDespawn;

    public GrayTagManager(Template? tagTemplate)
    {
        TagTemplate = tagTemplate;
        onTagDespawn = OnTagDespawn;
    }
    public void AddSpaceTag(SpaceEntity space, Bounds bounds, Transform transform)
    {
        if (TagTemplate is null) return;
        foreach (var t in tags)
            if (t.spaceEntity?.spaceID == space.spaceID) return;
        var made = ObjectPool.Of(transform.SceneObject.Engine).Spawn(TagTemplate);
        if (made.GetComponent<GrayUITag>() is not { } tag) return;
        tag.Setup(transform.SceneObject.GetComponent<TouchEventTrigger>(), transform, space);
        tag.OnDespawn += onTagDespawn;
        tags.Add(tag);
    }

    private void OnTagDespawn(GrayUITag tag)
    {
        tags.Remove(tag);
        tag.OnDespawn -= onTagDespawn;
    }

    public void RemoveAllTags()
    {
        foreach (var tag in tags)
        {
            tag.OnDespawn -= onTagDespawn;
            tag.Despawn();
        }
        tags.Clear();
    }

    public void SetTagState(bool state)
    {
        foreach (var tag in tags)
            if (tag) tag.SceneObject.SetActive(state);
    }
}

/// <summary>The scene's marker pictures and colours, as a strategy is given them.</summary>
public abstract class TagLooks
{
    protected Sprite? tagCircleSprite, homeSprite, interestingSprite;
    protected Color homeTagColor, interestingTagColor;

    public void Intialize(Sprite? TagCircleSprite, Sprite? homeSprite, Sprite? interestingSprite, Color HomeTagColor, Color InterestingTagColor)
    {
        tagCircleSprite = TagCircleSprite;
        this.homeSprite = homeSprite;
        this.interestingSprite = interestingSprite;
        homeTagColor = HomeTagColor;
        interestingTagColor = InterestingTagColor;
    }
}
