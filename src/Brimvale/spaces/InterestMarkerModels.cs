using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The decorative marker models the host places by name: a flat ring on the plane and two beacons standing up from
/// it toward the camera. Every interest uses the same three.
/// </summary>
public static class InterestMarkerModels
{
    public static readonly string[] Names = { "Mark1", "Mark2", "Mark3" };
    public const float RingSize = 36f, BeaconHeight = 40f;
    private static readonly Color Glow = new(0.35f, 0.85f, 1f, 0.55f);

    public static void Fill(Engine engine, AssetCatalogue catalogue)
    {
        var ring = RingTexture(engine);
        catalogue.AddUnderEveryLabel(new Template(Names[0], o => Ring(o, ring)));
        catalogue.AddUnderEveryLabel(new Template(Names[1], o => Beacon(o, PrimitiveType.HexagonalPrism, BeaconHeight, new Color(0.95f, 0.6f, 0.2f))));
        catalogue.AddUnderEveryLabel(new Template(Names[2], o => Beacon(o, PrimitiveType.Cylinder, BeaconHeight / 2f, new Color(0.6f, 0.45f, 1f))));
    }

    /// <summary>Flat on the plane; its <see cref="Marks2D"/> lifts it just above it.</summary>
    private static void Ring(SceneObject o, Texture texture)
    {
        var plate = new SceneObject(o.Engine, "Plate", o.Transform);
        plate.Transform.LocalScale = new Vector3(RingSize, RingSize, 1f);
        plate.AddComponent<MeshFilter>().Mesh = Primitives.Shared(PrimitiveType.Quad);
        plate.AddComponent<MeshRenderer>().Material = new Material(Glow) { Name = "Marker ring", Blend = BlendMode.Alpha, Lit = false, MainTexture = texture };
        plate.AddComponent<Marks2D>();
    }

    /// <summary>A pillar of the given height along −z from the plane, with a lit cap.</summary>
    private static void Beacon(SceneObject o, PrimitiveType shape, float height, Color colour)
    {
        var pillar = Primitives.CreateObject(o.Engine, shape, "Pillar");
        pillar.Transform.SetParent(o.Transform, false);
        // The prisms stand along y: turned to stand along −z, scaled so their height is the beacon's.
        float unit = shape == PrimitiveType.Cylinder ? 2f : 1f;
        pillar.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        pillar.Transform.LocalScale = new Vector3(6f, height / unit, 6f);
        pillar.Transform.LocalPosition = new Vector3(0f, 0f, -height / 2f);
        pillar.GetComponent<MeshRenderer>()!.Material!.Color = colour;
        var cap = Primitives.CreateObject(o.Engine, PrimitiveType.Sphere, "Cap");
        cap.Transform.SetParent(o.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 0f, -height);
        cap.Transform.LocalScale = new Vector3(9f, 9f, 9f);
        cap.GetComponent<MeshRenderer>()!.Material = new Material(new Color(1f, 0.95f, 0.8f)) { Name = "Beacon cap", Lit = false };
    }

    private static Texture RingTexture(Engine engine) =>
        DrawnSprites.Get(engine, "marker ring", 64, static (x, y) => (x * x + y * y) is > 0.72f * 0.72f and <= 1f).Texture;
}
