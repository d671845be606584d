using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.TagSystem;

public enum TagPivot { Left = 0, Right = 1, Top = 2, Bottom = 3, Center = 4 }

/// <summary>How a tag looks and where it sits against its target.</summary>
public sealed class TagPreset(Sprite? tagSprite, TagPivot tagPivot, float tagOffset, float tagRottation, Vector3 tagScale, Color tagBackgroundColor)
{
    // Shared by every tag of a kind: the tag manager writes its colour and sprite before each attach.
    public static readonly TagPreset SpaceWorldTag = new(null, TagPivot.Center, 0f, 0f, new Vector3(0.35f, 0.35f, 0.5f), Color.white);
    public static readonly TagPreset SpaceUITag = new(null, TagPivot.Top, 5f, 0f, Vector3.One, Color.white);

    public Sprite? TagSprite = tagSprite;
    public TagPivot TagPivot = tagPivot;
    public float TagOffset = tagOffset;
    public float TagRottation = tagRottation;
    public Vector3 TagScale = tagScale;
    public Color TagBackgroundColor = tagBackgroundColor;

    /// <summary>The point of the tag image (0..1 of its size) placed on its spot; none for a value off the list.</summary>
    public static Vector2? PivotPoint(TagPivot pivot) => pivot switch
    {
        TagPivot.Left => new Vector2(1f, 0.5f),
        TagPivot.Right => new Vector2(0f, 0.5f),
        TagPivot.Top => new Vector2(0.5f, 0f),
        TagPivot.Bottom => new Vector2(0.5f, 1f),
        TagPivot.Center => new Vector2(0.5f, 0.5f),
        _ => null,
    };
}

/// <summary>A tagged space object: its transform, bounds and tap receiver.</summary>
public sealed class Taggable(Transform transform, Bounds bounds, IPointerClickHandler? pointerClickReceiver)
{
    public Transform transform = transform;
    public Bounds bounds = bounds;
    public IPointerClickHandler? pointerClickReceiver = pointerClickReceiver;
}

public sealed class TagEntity(SceneObject tagObject, TagPreset tagPreset, Taggable taggable)
{
    public SceneObject TagObject = tagObject;
    public TagPreset TagPreset = tagPreset;
    public Taggable Taggable = taggable;
}

public interface ISpaceTagManager
{
    void Intialize(Sprite? TagCircleSprite, Sprite? homeSprite, Sprite? interestingSprite, Color HomeTagColor, Color InterestingTagColor);
    void AddSpaceTag(SpaceEntity spaceEntity, Bounds bounds, Transform transform);
    void RemoveAllTags();
    void SetTagState(bool state);
}
