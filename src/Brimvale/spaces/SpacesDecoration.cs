using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The normal mode's decoration: the world's edge on the plane and the glow behind the central brand space.</summary>
public static class SpacesDecoration
{
    public static void Build(Engine engine, SpacesTypeController mode, Rect edge)
    {
        var environment = new SceneObject(engine, "EnviromentObjects");
        var line = new SceneObject(engine, "WorldEdge", environment.Transform).AddComponent<LineRenderer>();
        line.SetPositions(new[]
        {
            new Vector3(edge.xMin, edge.yMin, 0), new Vector3(edge.xMin, edge.yMax, 0), new Vector3(edge.xMax, edge.yMax, 0), new Vector3(edge.xMax, edge.yMin, 0),
        });
        line.Loop = true;
        line.Width = 2f;
        line.StartColor = line.EndColor = new Color(0.3f, 0.6f, 0.9f, 0.5f);
        mode.enviromentObjects = environment;

        // Just behind the brand space at the origin, as the camera sees it.
        var glow = Primitives.CreateObject(engine, PrimitiveType.Cylinder, "BrimvaleEffect");
        glow.Transform.Position = new Vector3(0, 0, -140f);
        glow.Transform.EulerAngles = new Vector3(-90, 0, 0);
        glow.Transform.LocalScale = new Vector3(26f, 0.05f, 26f);
        glow.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.35f, 0.75f, 1f, 0.18f);
        mode.BrimvaleEffect = glow;
    }
}
