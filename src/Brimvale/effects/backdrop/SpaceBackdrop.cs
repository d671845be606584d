using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The space backdrop and warp tunnel of the world scenes, with their scene values.</summary>
public static class SpaceBackdrop
{
    private static readonly Color[] StarColors =
    {
        Color.white, new(0.75f, 0.85f, 1f), new(1f, 0.92f, 0.75f), new(0.85f, 0.8f, 1f),
    };

    /// <summary>Seeded and endless starfields, shooting stars and the blended sky of the spaces world.</summary>
    /// <returns>The endless starfield, which the exploration mode stops and plays.</returns>
    public static InfiniteStarfieldEffect Build(Engine engine)
    {
        var root = new SceneObject(engine, "SpaceBackdrop");
        var controller = root.AddComponent<BrimvaleSpaceEffectController>();
        controller.Effects.Add(Starfield(engine, root, 1500, 3f, 120f, 1400f));
        var endless = EndlessField(engine, root);
        controller.Effects.Add(endless);
        for (int i = 0; i < 2; i++) controller.Effects.Add(Shooter(engine, root, i));
        controller.Effects.Add(Constellations(engine, root));
        Sky(engine, root);
        Nebula(engine, root);
        WarpTunnel(engine);
        return endless.GetComponent<InfiniteStarfieldEffect>()!;
    }

    /// <summary>The seeded starfield round the globe under a sky that changes with the camera.</summary>
    public static void BuildInterests(Engine engine)
    {
        var root = new SceneObject(engine, "SpaceBackdrop");
        var controller = root.AddComponent<BrimvaleSpaceEffectController>();
        controller.Effects.Add(Starfield(engine, root, 1500, 2.5f, 100f, 900f));
        var pivot = new SceneObject(engine, "SkyPivot", root.Transform);
        var sky = new SceneObject(engine, "Skyboxes", pivot.Transform).AddComponent<SkyboxCameraController>();
        sky.skyboxes = new[]
        {
            SkyMaterial(new Color(0.02f, 0.03f, 0.08f), null), SkyMaterial(new Color(0.05f, 0.02f, 0.08f), null),
            SkyMaterial(new Color(0.01f, 0.05f, 0.07f), null),
        };
        WarpTunnel(engine);
        WarpSphere(engine);
    }

    /// <summary>
    /// The gray world's jump effect, riding with the camera: a warp tunnel and, in front of the lens, the black cover
    /// that hides the jump and then fades.
    /// </summary>
    public static GreyWorldWarpEffect BuildGrayWarp(Engine engine, Transform camera)
    {
        var root = new SceneObject(engine, "GreyWorldWarpEffect", camera);
        root.SetActive(false);
        WarpTunnel(engine, root.Transform);
        var cover = new SceneObject(engine, "Cover", root.Transform);
        cover.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // Wide enough to fill the view at that distance on any screen, also while it turns.
        cover.Transform.LocalScale = new Vector3(8f, 8f, 1f);
        var sprite = cover.AddComponent<SpriteRenderer>();
        sprite.Color = Color.clear;
        if (Texture2D.FromPixels(engine, new DecodedImage(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()), root) is { } white)
            sprite.Sprite = new Sprite(white, null, null, 2f);
        return root.AddComponent<GreyWorldWarpEffect>();
    }

    /// <summary>
    /// The gray world's backdrop: a seeded star shell behind the plane that barely follows the camera, and shooting
    /// stars, which the space effect switches.
    /// </summary>
    public static void BuildGray(Engine engine)
    {
        var root = new SceneObject(engine, "SpaceBackdrop");
        var stars = Starfield(engine, root, 1200, 2.5f, 400f, 950f);
        stars.AddComponent<StarMovement>();
        var controller = root.AddComponent<BrimvaleSpaceEffectController>();
        for (int i = 0; i < 1; i++) controller.Effects.Add(Shooter(engine, root, i));
    }

    private static SceneObject Starfield(Engine engine, SceneObject root, int count, float size, float min, float max)
    {
        var o = new SceneObject(engine, "RandomStarfield", root.Transform);
        var field = o.AddComponent<RandomStarfield>();
        field.myStarCount = count;
        field.myStarSize = size;
        field.myMinDistance = min;
        field.myMaxDistance = max;
        field.myRandomSeed = 7;
        field.myColors = StarColors;
        field.myColorAlphaMult = 0.9f;
        field.myStarMaterial = StarMaterial();
        return o;
    }

    private static SceneObject EndlessField(Engine engine, SceneObject root)
    {
        var o = new SceneObject(engine, "InfiniteStarfield", root.Transform);
        var field = o.AddComponent<InfiniteStarfieldEffect>();
        field.myStarCount = 600;
        field.myMinDistance = 100f;
        field.myMaxDistance = 900f;
        field.myStarSize = 2.5f;
        field.myColorAlphaMult = 0.7f;
        field.myStarMaterial = StarMaterial();
        return o;
    }

    private static SceneObject Shooter(Engine engine, SceneObject root, int index)
    {
        var o = new SceneObject(engine, $"ShootingStar {index}", root.Transform);
        // Out of any first view: a star waits for its glow to be out of sight before it flies.
        o.Transform.Position = new Vector3(-100_000f, -100_000f, -3f - index);
        var star = o.AddComponent<ShootingStar>();
        star.speed = 0.8f;
        var trail = new SceneObject(engine, "Trail", o.Transform).AddComponent<ParticleSystem>();
        trail.PlayOnAwake = false;
        trail.EmissionEnabled = false;
        trail.MaxParticles = 1500;
        trail.StartSize = 0.35f;
        trail.StartColor = new Color(0.8f, 0.9f, 1f, 0.9f);
        trail.SizeOverLifetime = new Vector2(1f, 0.1f);
        trail.ColorOverLifetime = new Gradient { Keys = new[] { new GradientKey(Color.white, 0), new GradientKey(Color.clear, 1) } };
        trail.Material = new Material { Name = "ShootingStarTrail", Blend = BlendMode.Additive, Lit = false };
        // The star's head: the star keeps it at its pixel size on screen, and flies again only once it has left the view.
        var glow = new SceneObject(engine, "Glow", o.Transform).AddComponent<SpriteRenderer>();
        if (GlowPicture(engine, o) is { } picture) glow.Sprite = new Sprite(picture, pixelsPerUnit: picture.Width);
        glow.Color = new Color(0.85f, 0.92f, 1f, 1f);
        star.GlowRenderer = glow;
        return o;
    }

    // White, brightest in the middle and fading to clear at the rim.
    private static Texture2D? GlowPicture(Engine engine, SceneObject owner)
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() / (size / 2f);
                float a = Mathf.Clamp01(1f - d);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * a * 255);
            }
        return Texture2D.FromPixels(engine, size, size, pixels, owner);
    }

    // Star patterns behind the spaces plane, in a layer that drifts slightly with the camera.
    private static readonly Vector3[][] Patterns =
    {
        new Vector3[] { new(-40, 10, 0), new(-15, 25, 0), new(10, 18, 0), new(30, 32, 0), new(48, 12, 0) },
        new Vector3[] { new(-20, -30, 0), new(0, -10, 0), new(22, -24, 0), new(12, -45, 0) },
        new Vector3[] { new(-30, 0, 0), new(-5, 12, 0), new(18, 0, 0), new(-5, -14, 0), new(-30, 0, 0) },
    };

    private static readonly Vector3[] PatternPlaces = { new(0, 0, 700), new(-380, 160, 700), new(360, -180, 700) };

    private static SceneObject Constellations(Engine engine, SceneObject root)
    {
        var layer = new SceneObject(engine, "StarLayer", root.Transform);
        layer.AddComponent<StarMovement>();
        for (int c = 0; c < Patterns.Length; c++)
        {
            var o = new SceneObject(engine, $"Constellation {c}", layer.Transform);
            o.Transform.Position = PatternPlaces[c];
            foreach (var at in Patterns[c])
            {
                var star = Primitives.CreateObject(engine, PrimitiveType.Sphere, "Star");
                star.Transform.SetParent(o.Transform, false);
                star.Transform.LocalPosition = at;
                star.Transform.LocalScale = Vector3.One * 2.2f;
                star.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.85f, 0.9f, 1f)) { Lit = false };
            }
            var line = o.AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.Width = 0.6f;
            line.StartColor = line.EndColor = new Color(0.6f, 0.75f, 1f, 0.8f);
            line.Material = new Material { Name = "Constellation", Blend = BlendMode.Additive, Lit = false };
            o.AddComponent<StarslinkAnimator>();
        }
        return layer;
    }

    /// <summary>A faint sheet far behind the spaces that travels with the camera, its pattern scrolling as it goes.</summary>
    private static void Nebula(Engine engine, SceneObject root)
    {
        var o = new SceneObject(engine, "Nebula", root.Transform);
        var follow = o.AddComponent<backgroundMovment>();
        follow.objectToFollow = engine.FindWithTag(Camera.MainCameraTag);
        follow.Size = 2400;
        follow.DistanceFromCam = 1900;
        follow.speed = 4;
        var material = new Material(new Color(0.35f, 0.3f, 0.6f, 0.35f)) { Name = "Nebula", Blend = BlendMode.Additive, Lit = false };
        if (engine.Resources.LoadBytes("Textures/nebula") is { } bytes && engine.IsMainThread)
            material.MainTexture = Texture2D.LoadImage(engine, bytes);
        follow.material = material;
    }

    private static void Sky(Engine engine, SceneObject root)
    {
        var blender = new SceneObject(engine, "SkyboxBlender", root.Transform).AddComponent<SkyboxBlenderController>();
        blender.skyboxMat = SkyMaterial(new Color(0.02f, 0.03f, 0.08f), new Color(0.06f, 0.02f, 0.09f));
    }

    private static Material SkyMaterial(Color tint, Color? second)
    {
        var m = new Material { Name = "Skybox", Lit = false };
        m.SetColor(Skybox.TintProperty, tint);
        m.SetFloat(Skybox.ExposureProperty, 0.5f);
        if (second is { } s)
        {
            m.SetColor(Skybox.SecondTintProperty, s);
            m.SetFloat(Skybox.BlendProperty, 0f);
        }
        return m;
    }

    private static Material StarMaterial() => new() { Name = "Stars", Blend = BlendMode.Additive, Lit = false };

    /// <summary>
    /// The activator with its sphere, off until the camera leaves the globe: a ball of drifting sparks the camera flies
    /// through on its way out.
    /// </summary>
    public static WarpEffectActivator WarpSphere(Engine engine)
    {
        var o = new SceneObject(engine, "WarpEffectActivator");
        var container = new SceneObject(engine, "WarpSphere", o.Transform);
        var burst = new SceneObject(engine, "Streaks", container.Transform).AddComponent<ParticleSystem>();
        burst.MaxParticles = 4000;
        burst.EmissionRate = 3000f;
        burst.StartLifetime = 2f;
        burst.StartSpeed = 8f;
        burst.StartSize = 1.6f;
        burst.ShapeRadius = 20f;
        burst.ShapeAngle = 180f;
        burst.StartColor = new Color(0.6f, 0.85f, 1f, 1f);
        burst.SizeOverLifetime = new Vector2(0.6f, 1.4f);
        burst.ColorOverLifetime = new Gradient
        {
            Keys = new[]
            {
                new GradientKey(Color.clear, 0), new GradientKey(Color.white, 0.1f), new GradientKey(Color.white, 0.7f),
                new GradientKey(Color.clear, 1),
            },
        };
        burst.Material = new Material { Name = "WarpSphere", Blend = BlendMode.Additive, Lit = false };
        container.SetActive(false);
        return o.AddComponent<WarpEffectActivator>();
    }

    /// <summary>The warp effect with its tunnel of particles as its first child.</summary>
    private static void WarpTunnel(Engine engine, Transform? parent = null)
    {
        var o = new SceneObject(engine, "WarpEffect", parent);
        var tunnel = new SceneObject(engine, "Tunnel", o.Transform).AddComponent<ParticleSystem>();
        tunnel.WorldSpace = false;
        tunnel.MaxParticles = 600;
        tunnel.EmissionRate = 300f;
        tunnel.StartLifetime = 1.2f;
        tunnel.StartSpeed = 30f;
        tunnel.StartSize = 0.25f;
        tunnel.ShapeRadius = 6f;
        tunnel.ShapeAngle = 4f;
        tunnel.StartColor = new Color(0.6f, 0.8f, 1f, 0.8f);
        tunnel.ColorOverLifetime = new Gradient
        {
            Keys = new[] { new GradientKey(Color.clear, 0), new GradientKey(Color.white, 0.3f), new GradientKey(Color.clear, 1) },
        };
        tunnel.Material = new Material { Name = "Warp", Blend = BlendMode.Additive, Lit = false };
        tunnel.Transform.LocalPosition = new Vector3(0, 0, -15f);
        o.AddComponent<WarpEffectChangePosition>();
    }
}
