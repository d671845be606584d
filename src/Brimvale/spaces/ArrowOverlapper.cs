/*
 * Lets tracker arrows that overlap collapse into one double arrow. UpdateContacts stores the
 * neighbours found on the arrows' layer; setting Obscuring then switches this arrow's collider off
 * and gives those stored neighbours the double look, so contacts must be refreshed first. Update
 * turns the collider's state into transparency. The template builds such an arrow from drawn
 * sprites and adds the component that manages it.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A tracker arrow in the declutter pass: hidden while obscured, a double arrow where a neighbour merged in.</summary>
public sealed class ArrowOverlapper : Component, IOverlapper, IVisibilityListener
{
    public const int ArrowsLayer = 10;
    public Texture? SingleArrow;
    public Texture? DoubleArrow;
    private SpriteRenderer? mySpriteRenderer;
    private Collider2D? myCollider;
    private readonly Collider2D[] contactColliders = new Collider2D[Post.ContactBufferSize];
    /// <summary>
    /// Number of valid entries in contactColliders; entries past it may be left from an earlier
    /// query.
    /// </summary>
    private int found;
    private Sprite? SingleArrowSprite, DoubleArrowSprite;

    public bool IsVisible { get; private set; }
    public bool IsActive => SceneObject.ActiveInHierarchy;
    public int Contacts { get; set; }
    public Sprite? Shown => mySpriteRenderer?.Sprite;
    public Sprite? DoubleLook => DoubleArrowSprite;

    protected override void Awake()
    {
        myCollider = GetComponent<Collider2D>();
        mySpriteRenderer = GetComponent<SpriteRenderer>();
        // Sprites are made only here, so the textures must be set before Awake; a missing texture
        // leaves a null sprite.
        SingleArrowSprite = Whole(SingleArrow);
        DoubleArrowSprite = Whole(DoubleArrow);
    }

    private static Sprite? Whole(Texture? t) => t is null ? null : new Sprite(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f));

    protected override void Update()
    {
        // Hiding works through alpha, and the colour is rewritten on every update, so a tint set
        // elsewhere does not last.
        if (mySpriteRenderer is not null) mySpriteRenderer.Color = new Color(1f, 1f, 1f, Obscuring ? 0f : 1f);
    }

    public void OnBecameVisible() => IsVisible = true;

    public void OnBecameInvisible() => IsVisible = false;

    public bool Obscuring
    {
        // The collider's enabled flag is the only record of being obscured; without a collider
        // this is false.
        get => myCollider is not null && !myCollider.Enabled;
        set
        {
            if (myCollider is not null) myCollider.Enabled = !value;
            if (value) SetOtherArrowsDoubleArrow();
            else SetSinleArrow();
        }
    }

    public void SetDoubleArrow()
    {
        if (mySpriteRenderer is not null) mySpriteRenderer.Sprite = DoubleArrowSprite;
    }

    public void SetSinleArrow()
    {
        if (mySpriteRenderer is not null) mySpriteRenderer.Sprite = SingleArrowSprite;
    }

    public void SetOtherArrowsDoubleArrow()
    {
        // Contacts can also be set from outside, and zero there stops the hand-over even when
        // found is positive.
        if (Contacts <= 0) return;
        for (int i = 0; i < found; i++)
            contactColliders[i]?.SceneObject.GetComponent<ArrowOverlapper>()?.SetDoubleArrow();
    }

    public void UpdateContacts()
    {
        // The mask holds the arrows' layer alone: 1 << 10 is 1024.
        found = myCollider is null ? 0 : Engine.Physics.OverlapCollider(myCollider, 1 << ArrowsLayer, contactColliders);
        Contacts = found;
    }
}

/// <summary>The clustering tracker's arrow: the flat arrow with a sprite arrow on the arrows' layer over it.</summary>
public static class ClusteringArrowTemplate
{
    public static readonly Template Default = new("ClusteringArrow", root =>
    {
        var flat = root.Engine.Instantiate(PostsTrackerArrowTemplate.Default, root.Transform);
        flat.SetActive(false);
        var look = new SceneObject(root.Engine, "Overlapper", root.Transform) { Layer = ArrowOverlapper.ArrowsLayer };
        // The tracker turns its arrows' local xz plane into the world's; the sprite lies in it, pointing forward.
        look.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // Renderer and collider are added before ArrowOverlapper, whose Awake looks them up on the
        // same object.
        look.AddComponent<SpriteRenderer>().Sprite = DrawnSprites.Get(root.Engine, "arrow", 64, Arrow);
        look.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var overlapper = look.AddComponent<ArrowOverlapper>();
        overlapper.SingleArrow = DrawnSprites.Get(root.Engine, "arrow", 64, Arrow).Texture;
        overlapper.DoubleArrow = DrawnSprites.Get(root.Engine, "double arrow", 64, DoubleArrow).Texture;
    });

    /// <summary>
    /// A triangle pointing up: half as wide as its distance from the tip on each side, so 0.8 at y
    /// = -0.8, 0.4 at y = 0 and 0 at y = 0.8.
    /// </summary>
    private static bool Arrow(float x, float y) => y >= -0.8f && y <= 0.8f && MathF.Abs(x) <= (0.8f - y) * 0.5f;

    /// <summary>
    /// Two arrows squeezed to half height, the first over y 0 to 0.8, the second over -0.8 to 0. At
    /// y = 0.5 the first tests 0.2.
    /// </summary>
    private static bool DoubleArrow(float x, float y) => Arrow(x, y * 2f - 0.8f) || Arrow(x, y * 2f + 0.8f);
}
