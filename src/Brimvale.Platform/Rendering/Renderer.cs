namespace Brimvale.Platform;

/// <summary>Components on a renderer's object that want to hear when any camera starts or stops seeing it.</summary>
public interface IVisibilityListener
{
    void OnBecameVisible();
    void OnBecameInvisible();
}

/// <summary>Something the backend draws. Visibility is worked out once a frame from the cameras' frustums.</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }
    public abstract int RenderQueue { get; }
    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>Seen by at least one enabled camera as of the last frame.</summary>
    public bool IsVisible { get; private set; }

    protected abstract Bounds LocalBounds { get; }

    /// <summary>Nothing to draw as it stands (a label without text): kept out of the cameras' draw lists.</summary>
    protected internal virtual bool DrawsNothing => false;

    /// <summary>The object's layer, kept by <see cref="SceneObject.Layer"/> and on registration.</summary>
    internal int layer;

    internal bool registered;
    /// <summary>Still in the registry's lists: a removal leaves its entries there until the next compaction.</summary>
    internal bool listed;
    /// <summary>When it was last registered: equal draw keys keep this order.</summary>
    internal long registration;

    internal void SetLayer(int value)
    {
        if (registered) RenderRegistry.Of(Engine).MoveToLayer(this, value);
        else layer = value;
    }

    private Transform? transform;
    private Bounds localSeen;
    private Bounds worldSeen;
    private int versionSeen = -1;

    /// <summary>
    /// The local box carried into the world. Visibility and every camera's draw list ask for it each frame, so it is
    /// carried again only when the transform (or an ancestor) moved or the local box changed since the last call.
    /// </summary>
    public virtual Bounds WorldBounds
    {
        get
        {
            var local = LocalBounds;
            var t = transform ??= Transform;
            int version = t.Version;
            if (version != versionSeen || local != localSeen)
            {
                worldSeen = local.Transformed(t.LocalToWorldMatrix);
                localSeen = local;
                versionSeen = version;
            }
            return worldSeen;
        }
    }

    internal void SetVisible(bool visible)
    {
        if (visible == IsVisible) return;
        IsVisible = visible;
        // By index over the object's own list: objects drift in and out of a view every frame, and a copied list of
        // listeners each time would be garbage on a steady frame.
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IVisibilityListener listener || components[i].destroyed) continue;
            try
            {
                if (visible) listener.OnBecameVisible(); else listener.OnBecameInvisible();
            }
            catch (Exception e)
            {
                Engine.Log.Error($"{listener.GetType().Name} {(visible ? "OnBecameVisible" : "OnBecameInvisible")} event : {e.Message}");
            }
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(Engine).Remove(this);
        SetVisible(false);
    }
}
