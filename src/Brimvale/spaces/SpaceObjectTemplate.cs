using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The space object the pools make unless a scene gives its own: a round body and its name beneath.</summary>
public static class SpaceObjectTemplate
{
    public static readonly Template Default = new("Space", root =>
    {
        root.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
        var body = root.AddComponent<MeshRenderer>();
        body.Material = new Material(Color.white) { Name = "Space body" };
        var space = root.AddComponent<SpaceObject>();
        space.BodyMesh = body;

        var name = new SceneObject(root.Engine, "Name");
        name.Transform.SetParent(root.Transform, false);
        name.Transform.LocalPosition = new Vector3(0f, -0.75f, -0.1f);
        var text = name.AddComponent<TextMesh>();
        text.CharacterSize = 0.12f;
        text.FontSize = 24;
        space.NameTextMesh = text;
    });
}
