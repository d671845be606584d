/*
 * Fills the particle system with a whole star field in one pass, each star living forever so
 * nothing has to run per frame. Generate seeds the engine's shared random source, draws a colour
 * and a position per star, emits it, and hands the random source back as it was. Regenerate swaps
 * in a clock-based seed first, while Refresh looks up the particle system again first.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A fixed field of stars built from a seed, the same every time for the same settings.</summary>
public sealed class RandomStarfield : StarfieldBase
{
    public int myStarCount = 2000;
    public float myStarSize = 100f;
    public float myMinDistance = 100f;
    public float myMaxDistance = 2000f;
    public int myRandomSeed;
    public bool myCenterAroundZero = true;
    public Material? myStarMaterial;
    public Color[] myColors = Array.Empty<Color>();
    public float myColorAlphaMult = 1f;

    protected override void Start() => Generate();

    public void Generate()
    {
        if (myStarfieldPS is null) return;
        myStarfieldPS.Clear();
        SetMaterialAndProperties(myStarMaterial, myStarSize, myMinDistance, myMaxDistance);
        myStarfieldPS.MaxParticles = myStarCount;
        var random = SharedRandom.Of(Engine);
        // Other code draws from the same generator, so its state is put back after the loop and
        // building a field does not disturb their sequence.
        var saved = random.State;
        random.InitState(myRandomSeed);
        var centre = myCenterAroundZero ? Vector3.Zero : Transform.Position;
        for (int i = 0; i < myStarCount; i++)
        {
            // An empty palette makes no draw here, so the position draws that follow depend on the
            // palette as well as the seed.
            var color = myColors.Length == 0 ? Color.white : myColors[random.Range(0, myColors.Length)];
            var position = StarPosition(random, centre, myMinDistance, myMaxDistance);
            myStarfieldPS.Emit(new EmitParams
            {
                Position = position,
                Size = myStarSize,
                Color = Quantized(color.WithAlpha(color.a * myColorAlphaMult)),
                Lifetime = float.PositiveInfinity,
            });
        }
        random.State = saved;
    }

    public void Regenerate()
    {
        // Whole milliseconds of engine time become the seed: 12.3456 seconds gives 12345, and two
        // calls within one millisecond give the same field.
        myRandomSeed = (int)MathF.Floor(Engine.Time.Time * 1000f);
        Generate();
    }

    public void Refresh()
    {
        GrabComponents();
        Generate();
    }

    // Particle colours are 8-bit channels.
    private static Color Quantized(Color c)
    {
        // Clamps first, then snaps to a step of 1/255: 0.5 becomes 128/255, and an alpha pushed
        // above 1 by the multiplier becomes 1.
        static float Q(float v) => MathF.Round(Mathf.Clamp01(v) * 255f) / 255f;
        return new Color(Q(c.r), Q(c.g), Q(c.b), Q(c.a));
    }
}
