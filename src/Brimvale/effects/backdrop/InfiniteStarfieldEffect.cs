/*
 * Keeps a cloud of stars around the main camera by emitting a few particles each frame through the
 * particle system held by the base class. Start configures that system and switches spawning on,
 * and Update then fills it up to the star limit. Stars are never moved or removed here; they
 * expire by their lifetime, which makes room for new ones near the camera.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// An endless field around the camera: short-lived stars keep spawning around its current position, a few a frame,
/// so the field follows the camera without ever moving a star.
/// </summary>
public sealed class InfiniteStarfieldEffect : StarfieldBase
{
    public int myStarCount = 2000;
    public int myNewParticlesPerFrame = 10;
    public float myMinDistance = 100f;
    public float myMaxDistance = 5000f;
    public float myStarSize = 200f;
    public float lifeTime = 5f;
    /// <summary>
    /// Used directly as the alpha of each new white star, so the default of 0 gives fully
    /// transparent stars.
    /// </summary>
    public float myColorAlphaMult;
    public bool isPlaying;
    public Material? myStarMaterial;
    public Camera? myCamera;
    public float mySpeed = 1f;
    public float myMinCorridorRadius;
    public float myMaxCorridorRadius = 2000f;
    public Color[] myColors = Array.Empty<Color>();
    public Transform? myCameraTr;

    protected override void Awake()
    {
        base.Awake();
        myCamera = Camera.main;
    }

    protected override void Start()
    {
        SetMaterialAndProperties(myStarMaterial, myStarSize, 0f, myMaxDistance);
        if (myStarfieldPS is not null) myStarfieldPS.MaxParticles = myStarCount;
        isPlaying = true;
    }

    public void Play() => isPlaying = true;

    /// <summary>
    /// Stops only the spawning; stars already emitted live out their lifetime.
    /// </summary>
    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying || myStarfieldPS is null) return;
        // Looked up every frame so that the field follows a change of main camera; the one found
        // in Awake is the fallback.
        var camera = Camera.main ?? myCamera;
        if (camera is null) return;
        var centre = camera.Transform.Position;
        var random = SharedRandom.Of(Engine);
        // With the defaults, an empty field reaches 2000 stars in 200 frames if none expire first.
        // At 30 frames a second, 300 new stars a second living 5 seconds level off near 1500.
        for (int i = 0; i < myNewParticlesPerFrame && myStarfieldPS.ParticleCount < myStarCount; i++)
        {
            myStarfieldPS.Emit(new EmitParams
            {
                Position = StarPosition(random, centre, myMinDistance, myMaxDistance),
                Size = myStarSize,
                Color = Color.white.WithAlpha(myColorAlphaMult),
                Lifetime = lifeTime,
                Velocity = Vector3.Zero,
            });
        }
    }
}
