using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Switches on the warp sphere, its first child, at a point on the world plane.</summary>
public sealed class WarpEffectActivator : Singleton<WarpEffectActivator>
{
    public SceneObject? warpSphereContainer;

    protected override void Start() => TakeContainer();

    private void TakeContainer()
    {
        if (warpSphereContainer is null && Transform.ChildCount > 0) warpSphereContainer = Transform.GetChild(0).SceneObject;
    }

    /// <summary>Nothing here switches the sphere off again; the next scene drops it.</summary>
    public void SetWarpActiveAtPosition(Vector3 pos)
    {
        // A call in the frame the scene starts comes before Start.
        TakeContainer();
        Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        warpSphereContainer?.SetActive(true);
    }
}
