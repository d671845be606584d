/*
 * Prepares the particle system that subclasses fill with stars, and keeps its material in step
 * with the field's settings. Awake finds or adds the system and turns its own emission off, so the
 * stars come from explicit Emit calls. Subclasses then pass their material and distances to
 * SetMaterialAndProperties and place stars with StarPosition.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A field of motionless point stars held by the component's own particle system.</summary>
public abstract class StarfieldBase : Component
{
    public const string ScintillationKeyword = "ENABLE_SCINTILLATION";

    public bool myUseScintillation;
    public ParticleSystem? myStarfieldPS;
    public ParticleSystem? myStarfieldRenderer;

    protected override void Awake() => GrabComponents();

    public void GrabComponents()
    {
        // An existing system is reused, so calling this again does not add a second one.
        myStarfieldPS = GetComponent<ParticleSystem>() ?? SceneObject.AddComponent<ParticleSystem>();
        myStarfieldPS.PlayOnAwake = false;
        myStarfieldPS.EmissionEnabled = false;
        myStarfieldRenderer = myStarfieldPS;
    }

    public void SetMaterialAndProperties(Material? aMaterial, float aStarSize, float aMinDistance, float aMaxDistance)
    {
        // Without a material the renderer keeps the one it has, and the twinkle keyword is not
        // refreshed either.
        if (aMaterial is null || myStarfieldRenderer is null) return;
        myStarfieldRenderer.Material = aMaterial;
        aMaterial.SetFloat("_ParticleSize", aStarSize);
        aMaterial.SetFloat("_ClosestParticleDistance", aMinDistance);
        aMaterial.SetFloat("_FarthestParticleDistance", aMaxDistance);
        RefreshScintillationKeyword();
    }

    public void RefreshScintillationKeyword()
    {
        if (myStarfieldRenderer?.Material is not { } material) return;
        if (myUseScintillation) material.EnableKeyword(ScintillationKeyword);
        else material.DisableKeyword(ScintillationKeyword);
    }

    public void SetScintillation(bool onOff)
    {
        myUseScintillation = onOff;
        RefreshScintillationKeyword();
    }

    /// <summary>A point in the shell between min and max around centre, in the direction of a random point of the ball.</summary>
    protected static Vector3 StarPosition(SharedRandom random, Vector3 centre, float min, float max)
    {
        // The distance is min plus the length of r times the shell's thickness: with 100 and 2000,
        // a length of 0.5 gives 1050. A zero r has no direction, so that star goes to min along Z.
        var r = random.InsideUnitSphere;
        var direction = r.LengthSquared() > 0 ? Vector3.Normalize(r) : Vector3.UnitZ;
        return centre + direction * min + r * (max - min);
    }
}
