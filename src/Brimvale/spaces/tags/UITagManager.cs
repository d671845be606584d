/*
 * Keeps one pooled icon for each attached tag and moves it with its target. AttachTag spawns and
 * styles the icon and lists it in TagsList; LateUpdate then walks that list to place icons, show
 * or hide them, and drop those whose target is gone. The removal methods return icons to the pool
 * and take their entries off the list. The current mode arrives through a static event and decides
 * whether icons catch taps.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.TagSystem;

/// <summary>
/// Icons on a canvas that follow their spaces on screen, shown while the space is seen, and tapped as the space is
/// tapped (except in buy mode).
/// </summary>
[ExecutionOrder(10010)]
public sealed class UITagManager : Singleton<UITagManager>
{
    public const int IgnoreRaycastLayer = 2;

    [SetInScene] public Template? image;
    [SetInScene] public Canvas? Canvas;
    public readonly List<TagEntity> TagsList = new();
    /// <summary>
    /// Collects lost entries while LateUpdate walks TagsList, because removing from a list inside
    /// its own foreach throws. It is empty again by the end of the pass.
    /// </summary>
    private readonly List<TagEntity> gone = new();
    private Camera? mainCamera;
    private SpacesTypeController.SpcaesMode mode;

    public int TagsCount => TagsList.Count;
    public SpacesTypeController.SpcaesMode Mode => mode;

    protected override void Start()
    {
        SpacesTypeController.OnModeChangeStart += ModeChange;
        mainCamera = BaseCamera.MainCamera;
    }

    /// <summary>
    /// The event is static, so a manager left subscribed would be kept alive and still called after
    /// its destruction.
    /// </summary>
    protected override void OnDestroy() => SpacesTypeController.OnModeChangeStart -= ModeChange;

    public void ModeChange(SpacesTypeController.SpcaesMode mode) => this.mode = mode;

    /// <summary>
    /// Does nothing until both the template and the canvas are set. The preset's values are read
    /// here, so a later change to its sprite or scale does not reach icons already attached.
    /// </summary>
    public void AttachTag(TagPreset tag, Taggable taggable)
    {
        if (image is null || Canvas is null) return;
        var made = ObjectPool.Of(Engine).Spawn(image, Canvas.Transform);
        var tagImage = made.GetComponent<Image>() ?? made.AddComponent<Image>();
        SetPivot(tagImage, tag.TagPivot);
        made.Transform.SetSiblingIndex(0);
        made.Layer = IgnoreRaycastLayer;
        HandelUITag(tagImage, tag);
        var entity = new TagEntity(made, tag, taggable);
        TagsList.Add(entity);
        // The target's position is read once, at attaching; the trigger is not given later
        // positions.
        if (taggable.pointerClickReceiver is { } receiver && made.GetComponent<EventTriggerController>() is { } controller)
            controller.AddClickTrigger(receiver, taggable.transform.Position);
    }

    public void SetPivot(Image tagImage, TagPivot pivot)
    {
        if (TagPreset.PivotPoint(pivot) is { } point) tagImage.RectTransform.Pivot = point;
    }

    /// <summary>
    /// A preset without a sprite leaves the image's present one in place.
    /// </summary>
    public void HandelUITag(Image tagImage, TagPreset tag)
    {
        tagImage.PreserveAspect = true;
        tagImage.Transform.LocalScale = tag.TagScale;
        if (tag.TagSprite is { } sprite) tagImage.Sprite = sprite;
        tagImage.Color = tag.TagBackgroundColor;
        tagImage.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Runs for each live tag in every LateUpdate, so a mode change reaches existing icons without
    /// a walk of its own in ModeChange.
    /// </summary>
    public void SetTagRayCast(TagEntity entity)
    {
        if (entity.TagObject.GetComponent<Image>() is { } icon) icon.RaycastTarget = mode != SpacesTypeController.SpcaesMode.BuyMode;
    }

    protected override void LateUpdate()
    {
        if (Canvas is null) return;
        foreach (var entity in TagsList)
        {
            var target = entity.Taggable.transform;
            // Tests for a missing transform first, then for a scene object that no longer counts
            // as alive.
            if (target is null || !target.SceneObject)
            {
                gone.Add(entity);
                continue;
            }
            var icon = entity.TagObject.GetComponent<Image>();
            if (icon is not null)
            {
                // A target with no mesh renderer found counts as unseen. Hiding goes through
                // alpha, so the icon stays active and keeps following; the same write replaces the
                // preset's background colour with white.
                bool seen = target.SceneObject.GetComponentInChildren<MeshRenderer>() is { IsVisible: true };
                icon.Color = new Color(1f, 1f, 1f, seen ? 1f : 0f);
            }
            SetTagRayCast(entity);
            var at = Tagutility.GetLocalPositionInCameraSpace(target.Position, Canvas, mainCamera);
            if (icon is not null) icon.RectTransform.AnchoredPosition = at;
            entity.TagObject.Transform.LocalRotation = Quaternion.Identity;
        }
        // Removal goes by preset, so one lost target takes along the other tags sharing it; a
        // second lost entry with that preset then finds nothing left.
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
        // Runs backwards so that RemoveAt shifts only entries already tested.
        for (int i = TagsList.Count - 1; i >= 0; i--)
        {
            if (!match(TagsList[i], of)) continue;
            ObjectPool.Of(Engine).Despawn(TagsList[i].TagObject);
            TagsList.RemoveAt(i);
        }
    }

    public void RemoveAllTags()
    {
        foreach (var entity in TagsList) ObjectPool.Of(Engine).Despawn(entity.TagObject);
        TagsList.Clear();
    }
}
