using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The interests scene's content: the globe of hexagonal interest icons round the orbit camera's target, its
/// selector, colour changer, particles and loader, the camera's intro, and the interest card over it.
/// </summary>
public static class InterestsGlobe
{
    public const float GlobeRadius = 1.6f;
    public const float IconDistance = 1.66f;
    public const float IconSize = 0.8f;

    /// <summary>The tint of an icon's image, which an interest entered by a tap carries into the other scenes.</summary>
    public static readonly Color IconImageColour = new(0.85f, 0.88f, 0.95f);

    public static void Build(Engine engine, SceneObject camera, Canvas canvas)
    {
        var stage = new SceneObject(engine, "Stage");
        var intro = camera.AddComponent<GlobeIntroAnimation>();
        intro.stage = stage.Transform;
        // Presses, drags and releases reach the icons through their colliders.
        camera.AddComponent<ColliderPointerCaster>();

        var globe = Primitives.CreateObject(engine, PrimitiveType.Sphere, "Globe");
        globe.Transform.SetParent(stage.Transform, false);
        globe.Transform.LocalScale = Vector3.One * (GlobeRadius * 2f);
        var globeRenderer = globe.GetComponent<MeshRenderer>()!;
        globeRenderer.Material!.Color = new Color(0.16f, 0.19f, 0.3f);
        globeRenderer.Material.SetColor(Material.EmissionProperty, new Color(0.5f, 0.5f, 0.5f, 1f));
        // The interest's colour glows round the globe's edge rather than flooding its face.
        globeRenderer.Material.SetFloat(Material.EmissionRimProperty, 2.5f);
        new SceneObject(engine, "Icons", stage.Transform).AddComponent<GlobeIcons>();

        var ambient = new SceneObject(engine, "AmbientColor").AddComponent<InterestsAmbientColorChanger>();
        ambient.globe = globeRenderer;
        var dust = new SceneObject(engine, "Particles").AddComponent<ParticleSystem>();
        dust.MaxParticles = 400;
        dust.EmissionRate = 60f;
        dust.StartLifetime = 6f;
        dust.StartSpeed = 0.25f;
        dust.StartSize = 0.04f;
        dust.ShapeRadius = 5f;
        dust.ShapeAngle = 180f;
        dust.StartColor = new Color(0.7f, 0.8f, 1f, 0.7f);
        dust.ColorOverLifetime = new Gradient
        {
            Keys = new[] { new GradientKey(Color.clear, 0), new GradientKey(Color.white, 0.3f), new GradientKey(Color.clear, 1) },
        };
        dust.Material = new Material { Name = "GlobeDust", Blend = BlendMode.Additive, Lit = false };
        dust.SceneObject.AddComponent<ParticleDynamicSpeedModifier>();
        new SceneObject(engine, "InterestsDataLoader").AddComponent<InterestsDataLoader>();
        InterestHud.Build(engine, canvas.Transform);
        SceneFades.InterestRush(engine, camera.GetComponent<Camera>()!, canvas.Transform);
        InterestsOverlay.Build(engine, canvas.Transform);
    }

    /// <summary>
    /// Lays one icon per host interest evenly over the globe in the frame the interests arrive, so the loader finds
    /// them when it goes over the scene, then makes the selector over them.
    /// </summary>
    public sealed class GlobeIcons : Component
    {
        private bool built;

        protected override void Update()
        {
            if (built || !InterestsOSDataSource.Instance.IsDataReady) return;
            built = true;
            InterestsOSDataSource.Instance.List(interests =>
            {
                if (interests is null) return;
                var facing = Facing(interests.Count);
                for (int n = 0; n < interests.Count; n++) Icon(Engine, Transform, interests[n].ID, Vector3.Transform(Place(n, interests.Count), facing));
            });
            SceneObject.AddComponent<HexInterestSelector>();
        }

        /// <summary>Turns the layout so that the first icon faces the camera's default direction after the intro.</summary>
        public static Quaternion Facing(int count)
        {
            if (count == 0) return Quaternion.Identity;
            var from = Vector3.Normalize(Place(0, count));
            var to = Vector3.Normalize(GlobeIntroAnimation.DefaultCamPos);
            var axis = Vector3.Cross(from, to);
            float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
            if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        }

        /// <summary>Golden-angle spiral: even spacing for any count.</summary>
        public static Vector3 Place(int n, int count)
        {
            float y = 1f - 2f * (n + 0.5f) / count;
            float r = MathF.Sqrt(1f - y * y);
            float a = n * MathF.PI * (3f - MathF.Sqrt(5f));
            return new Vector3(r * MathF.Cos(a), y * 0.85f, r * MathF.Sin(a));
        }
    }

    /// <summary>One icon facing outward: forward is the globe's outward normal; the visuals face the same way.</summary>
    public static HexInteresetIcon Icon(Engine engine, Transform parent, long id, Vector3 direction)
    {
        var dir = Vector3.Normalize(direction);
        var o = new SceneObject(engine, $"Interest {id}", parent);
        o.Transform.Position = dir * IconDistance;
        o.Transform.Rotation = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        o.AddComponent<BoxCollider>().Size = new Vector3(IconSize, IconSize, 0.1f);

        var root = new SceneObject(engine, "Root", o.Transform).Transform;
        var hex = Primitives.CreateObject(engine, PrimitiveType.HexagonalPrism, "Hex");
        hex.Transform.SetParent(root, false);
        hex.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        hex.Transform.LocalScale = new Vector3(IconSize, 0.04f, IconSize);
        var hexRenderer = hex.GetComponent<MeshRenderer>()!;
        hexRenderer.Material!.Color = new Color(0.2f, 0.24f, 0.34f);
        hexRenderer.Material.SetColor(Material.EmissionProperty, new Color(0.05f, 0.06f, 0.1f));

        var face = new SceneObject(engine, "Face", root);
        face.Transform.LocalPosition = new Vector3(0, 0, 0.03f);
        face.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var image = new SceneObject(engine, "Image", face.Transform);
        image.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        // The host's 150-pixel image at 30 pixels a unit spans 5 units; this brings it within the hexagon.
        image.Transform.LocalScale = Vector3.One * 0.09f;
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.Color = IconImageColour;
        var label = new SceneObject(engine, "Title", face.Transform);
        label.Transform.LocalPosition = new Vector3(0, -0.24f, 0);
        var title = label.AddComponent<TextMesh>();
        title.FontSize = 40;
        title.CharacterSize = 0.012f;

        // The icon reads its colours when enabled: it wakes once its parts are in place.
        o.SetActive(false);
        var icon = o.AddComponent<HexInteresetIcon>();
        icon.MyInfo.ID = (int)id;
        icon.root = root;
        icon.Hex = hexRenderer;
        icon.Icon = sprite;
        icon.title = title;
        o.SetActive(true);
        return icon;
    }
}
