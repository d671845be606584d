/*
 * Builds the token objects in code: a loader with one chest template per colour, an invisible
 * flash image over the screen, and one loot box. Build makes a single white disc sprite first, and
 * the chests, tokens and loot box share it, each tinting it through its renderer. Taps on a chest
 * run its TokensAnimator, and taps on the box run its LootboxController. The order of a chest's
 * children matters, because the animator tells tokens from dressing by position.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The spaces scene's tokens: chest templates the loader scatters, the arrival flash and a loot box.</summary>
public static class SpacesTokens
{
    public const int TokensPerChest = 4;
    // Big enough to see on the plane from the normal view's height.
    public const float ChestScale = 9f;
    /// <summary>
    /// The z of -0.1 is the same as the loader gives its chests.
    /// </summary>
    public static readonly Vector3 LootboxPlace = new(40f, -30f, -0.1f);
    // The box keeps this height on screen however far the camera flies, so it stays in reach of a finger.
    public const float LootboxScreenHeight = 56f;

    /// <summary>
    /// One template is made per colour, in this order. The loader caps its roll at the last index,
    /// so the last colour takes the higher rolls as well.
    /// </summary>
    private static readonly Color[] ChestColours = { new(1f, 0.75f, 0.2f), new(0.75f, 0.8f, 0.9f), new(0.95f, 0.45f, 0.2f) };

    public static void Build(Engine engine, Transform overlay)
    {
        var disc = Disc(engine);
        var loader = new SceneObject(engine, "TokensDataLoader").AddComponent<TokensDataLoader>();
        loader.chestTemplates = ChestColours.Select((c, i) => Chest($"TokensChest{i + 1}", disc, c)).ToArray();

        var flash = WorldInterface.Stretch(engine, "Splash", overlay);
        var image = flash.SceneObject.AddComponent<RawImage>();
        // The image covers the screen, so it must not catch the taps meant for what lies beneath;
        // alpha 0 keeps it unseen until Splasher raises it.
        image.RaycastTarget = false;
        image.Color = new Color(1f, 1f, 1f, 0f);
        flash.SceneObject.AddComponent<Splasher>().splashImage = image;

        BuildLootbox(engine, disc);
    }

    /// <summary>A sprite and circle collider to tap, the tokens, and last its dressing holding the burst effect.</summary>
    private static Template Chest(string name, Sprite disc, Color colour) => new(name, o =>
    {
        o.Transform.LocalScale = new Vector3(ChestScale, ChestScale, 1f);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = disc;
        sprite.Color = colour;
        // The disc is one unit wide, so a radius of 0.5 reaches just to its edge, before the
        // chest's scale.
        o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        for (int i = 0; i < TokensPerChest; i++)
        {
            var token = new SceneObject(o.Engine, "Token", o.Transform);
            token.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            var face = token.AddComponent<SpriteRenderer>();
            face.Sprite = disc;
            face.Color = new Color(1f, 0.9f, 0.3f);
            // Tokens stay hidden until a tap, when TokensAnimator switches them on.
            token.SetActive(false);
        }
        // Must stay the last child: TokensAnimator takes all children but the last as tokens. A
        // child added after it would make the rim fly off as a token.
        var dressing = new SceneObject(o.Engine, "Rim", o.Transform);
        var burst = new SceneObject(o.Engine, "Burst", dressing.Transform).AddComponent<ParticleSystem>();
        (burst.StartColor, burst.StartSize, burst.StartLifetime, burst.EmissionRate) = (new Color(1f, 0.85f, 0.4f), 1.2f, 0.6f, 60f);
        // Kept inactive so the burst waits for the tap; the animator's lookup asks for inactive
        // children too.
        burst.SceneObject.SetActive(false);
        dressing.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        var rim = dressing.AddComponent<SpriteRenderer>();
        rim.Sprite = disc;
        rim.Color = new Color(colour.r, colour.g, colour.b, 0.25f);
        // Added after the children, since its Awake gathers tokens, effect, sprite and collider
        // from the finished chest.
        var animator = o.AddComponent<TokensAnimator>();
        o.AddComponent<TouchEventTrigger>().OnTapTriggerEvent.AddListener(_ => animator.Animate());
    });

    /// <summary>
    /// Halo, effect and amount hang under the box and are handed to its controller. The last two
    /// start inactive; OnClick switches them on and the halo off.
    /// </summary>
    private static void BuildLootbox(Engine engine, Sprite disc)
    {
        var box = new SceneObject(engine, "Lootbox");
        box.Transform.Position = LootboxPlace;
        box.Transform.LocalScale = new Vector3(ChestScale, ChestScale, 1f);
        var sprite = box.AddComponent<SpriteRenderer>();
        sprite.Sprite = disc;
        sprite.Color = new Color(0.6f, 0.35f, 0.95f);
        box.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var halo = new SceneObject(engine, "Halo", box.Transform);
        halo.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        var glow = halo.AddComponent<SpriteRenderer>();
        glow.Sprite = disc;
        glow.Color = new Color(0.7f, 0.5f, 1f, 0.3f);
        var effect = new SceneObject(engine, "OnClickEffect", box.Transform);
        effect.AddComponent<ParticleSystem>().StartColor = new Color(0.8f, 0.6f, 1f);
        effect.SetActive(false);
        var amount = new SceneObject(engine, "Amount", box.Transform).AddComponent<TextMesh>();
        amount.CharacterSize = 0.05f;
        amount.SceneObject.SetActive(false);
        var controller = box.AddComponent<LootboxController>();
        (controller.Halo, controller.OnClickEffect, controller.amountText) = (halo, effect, amount);
        box.AddComponent<TouchEventTrigger>().OnTapTriggerEvent.AddListener(_ => controller.OnClick());
        var size = box.AddComponent<ScreenSpaceSize>();
        (size.myRenderer, size.startScreenSize) = (sprite, LootboxScreenHeight);
    }

    /// <summary>
    /// Draws a white circle on a transparent square, four bytes per pixel with alpha last. White
    /// lets each renderer's colour show unchanged.
    /// </summary>
    private static Sprite Disc(Engine engine)
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                // Maps pixel centres to the range -1 to 1: column 0 gives about -0.984 and column
                // 63 about 0.984. A corner pixel then has a squared distance near 1.94, beyond 1,
                // and stays transparent.
                float x = (col + 0.5f) / size * 2f - 1f, y = (row + 0.5f) / size * 2f - 1f;
                int i = (row * size + col) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = x * x + y * y <= 1f ? (byte)255 : (byte)0;
            }
        // 64 pixels at 64 per unit make the sprite one unit wide, which the collider radii rely
        // on.
        return new Sprite(Texture2D.FromPixels(engine, new DecodedImage(size, size, pixels))!, pixelsPerUnit: size);
    }
}
