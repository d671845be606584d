/*
 * Pooled markers for spaces. A gray pin is given its space by Setup, copies the space's position
 * and scale late in each frame, and goes back to the object pool once that space is gone or
 * inactive, telling its listeners first. Its fade is one tween sequence, built on the first
 * sighting and replayed on later ones. TagPool is a separate stack that hands out inactive images
 * and makes more when it runs empty.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.TagSystem;

/// <summary>A gray-world pin on a space: follows it, fades in for a few seconds each time it comes into view.</summary>
[ExecutionOrder(10010)]
public sealed class GrayUITag : Component, IVisibilityListener
{
    public Transform? target;
    public IPointerClickHandler? pointerClick;
    public SpriteRenderer? circleSprite;
    public SpriteRenderer? pinSprite;
    [SetInScene] public ScreenSpaceSize? screenSizeController;
    public SpaceEntity? spaceEntity;
    private Sequence? sequence;

    public event Action<GrayUITag>? OnDespawn;

    /// <summary>
    /// Must run before the pin's next LateUpdate, since a pin without a target despawns there.
    /// </summary>
    public void Setup(IPointerClickHandler? pointerClick, Transform target, SpaceEntity spaceEntity)
    {
        this.pointerClick = pointerClick;
        this.target = target;
        this.spaceEntity = spaceEntity;
        // Drawn by the camera that draws its space.
        int layer = target.SceneObject.Layer;
        // Children are taken to be on the pin's own layer already, so a match ends the work.
        // Otherwise the direct children are moved along with it.
        if (SceneObject.Layer == layer) return;
        SceneObject.Layer = layer;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.Layer = layer;
    }

    public void OnTap() { }

    protected override void LateUpdate()
    {
        if (target is not null && target.SceneObject && target.SceneObject.ActiveInHierarchy)
        {
            Transform.Position = target.Position;
            // A fifth larger than the space: a space scaled to 2 gives a pin of 2.4. Only X is
            // read, so the pin scales evenly.
            Transform.LocalScale = Vector3.One * (target.LocalScale.X * 1.2f);
            return;
        }
        // A listener that throws must not keep the pin from despawning. Listeners run first, while
        // the target is still set; GrayTagManager uses this call to drop the pin from its list and
        // unsubscribe.
        try { OnDespawn?.Invoke(this); }
        catch (Exception e) { Log.Error("GrayUITag OnDespawn event : " + e.Message); }
        Despawn();
    }

    public void Despawn()
    {
        // Cleared so that a pin taken from the pool again does not follow its former space.
        target = null;
        ObjectPool.Of(Engine).Despawn(SceneObject);
    }

    public void OnBecameVisible()
    {
        if (pinSprite is null) return;
        var pin = pinSprite;
        // Waits 1 s, fades in over 0.2 s, holds for 4 s and fades out over 2 s, 7.2 s in all.
        // Auto-kill is off so that the finished sequence can be rewound and used again.
        sequence ??= Engine.Tweens.Sequence()
            .AppendInterval(1f)
            .Append(Engine.Tweens.To(() => pin.Color.a, a => pin.Color = pin.Color with { a = a }, 1f, 0.2f))
            .AppendInterval(4f)
            .Append(Engine.Tweens.To(() => pin.Color.a, a => pin.Color = pin.Color with { a = a }, 0f, 2f))
            .SetAutoKill(false);
        // Coming into view in the middle of a fade starts again from invisible.
        pin.Color = pin.Color with { a = 0f };
        sequence.Rewind();
        sequence.Play();
    }

    public void OnBecameInvisible() { }

    protected override void OnDestroy() => sequence?.Kill();
}

/// <summary>A stack of tag images made ahead from a template.</summary>
public sealed class TagPool : Component
{
    public static TagPool? instance;
    public Template? ObjectType;
    public int intialSize;
    public readonly Stack<SceneObject> ObjectsStack = new();

    protected override void Awake()
    {
        instance = this;
        if (ObjectType is null) return;
        for (int i = 0; i < intialSize; i++) ObjectsStack.Push(Make());
    }

    public SceneObject? GetPooledObject()
    {
        // Without a template the pool can still serve objects pushed into it, and gives null only
        // when it is empty too.
        if (ObjectType is null && ObjectsStack.Count == 0) return null;
        var o = ObjectsStack.Count > 0 ? ObjectsStack.Pop() : Make();
        // Removes the last user's picture. The object is handed out inactive, so the caller can
        // fill it before showing it.
        if (o.GetComponent<Image>() is { } image) image.Sprite = null;
        o.SetActive(false);
        return o;
    }

    public void PushtoPool(SceneObject? o)
    {
        if (o is null || !o) return;
        o.SetActive(false);
        ObjectsStack.Push(o);
    }

    public int getPoolSize() => ObjectsStack.Count;

    /// <summary>
    /// Both callers come here only with a template set: Awake returns early without one, and
    /// GetPooledObject then pops or gives null.
    /// </summary>
    private SceneObject Make()
    {
        var o = Engine.Instantiate(ObjectType!, Transform);
        o.Hidden = true;
        return o;
    }

    internal static void ResetStatics() => instance = null;
}
