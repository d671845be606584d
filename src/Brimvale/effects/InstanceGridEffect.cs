using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The instance-grid effect as the spaces scene shows it: a rippling sheet of dots drawn by its own camera.</summary>
public static class InstanceGridEffect
{
    /// <summary>Far beyond the world's far plane, so only the effect's own camera sees it.</summary>
    public static readonly Vector3 Stage = new(0, 0, 9000);

    private static readonly Template Dot = new("MeshFXDot", root =>
    {
        var cube = Primitives.CreateObject(root.Engine, PrimitiveType.Cube, "Dot");
        cube.Transform.SetParent(root.Transform, false);
        cube.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.45f, 0.7f, 1f, 0.55f))
        {
            Name = "MeshFXDot", Blend = BlendMode.Additive, Lit = false,
        };
    });

    public static MeshFXRT Build(Engine engine)
    {
        var grid = new SceneObject(engine, "MeshFX");
        grid.Transform.Position = Stage + new Vector3(-8f, -2f, 0f);
        grid.Transform.LocalScale = new Vector3(16f, 1f, 16f);
        var fx = grid.AddComponent<MeshFX>();
        fx.gridInput = new MeshFX.GridInput(Dot, 20, 2f);
        fx.grid = MeshFX.Grid.Normal;
        fx.surface = MeshFX.Surface.PlaneXZ;
        fx.moition = MeshFX.Motion.AdvanceSin;
        fx.MoitionMultipier = 0.05f;
        fx.timeMultipiler = 0.4f;

        // Looks down across the sheet so it fills the lower part of its picture; the rest stays clear.
        var eye = new SceneObject(engine, "MeshFXCamera");
        eye.Transform.Position = Stage + new Vector3(0f, 1.2f, -2f);
        eye.Transform.Rotation = Rotations.Euler(12f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Color.clear;
        camera.Depth = -10;
        camera.FarClipPlane = 40f;

        var holder = new SceneObject(engine, "MeshFXRT");
        var rt = holder.AddComponent<MeshFXRT>();
        rt.RTCamera = camera;
        rt.Offset = 2f;
        return rt;
    }
}
