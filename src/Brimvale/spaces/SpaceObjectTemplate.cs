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

        space.FollowersTextMesh = Count(root, "Followers", new Vector3(-0.9f, 0.5f, -0.1f));
        space.AwardsTextMesh = Count(root, "Awards", new Vector3(0.9f, 0.5f, -0.1f));
        space.PostsTextMesh = Count(root, "Posts", new Vector3(-0.9f, -0.2f, -0.1f));
        space.SocialScaleTextMesh = Count(root, "SocialScale", new Vector3(0.9f, -0.2f, -0.1f));

        root.AddComponent<SphereCollider>();
        var handler = root.AddComponent<SpaceClickHandler>();
        handler.Listen(root.AddComponent<TouchEventTrigger>());
    });

    // Empty until the host's details of the space arrive.
    private static TextMesh Count(SceneObject root, string name, Vector3 at)
    {
        var holder = new SceneObject(root.Engine, name);
        holder.Transform.SetParent(root.Transform, false);
        holder.Transform.LocalPosition = at;
        var text = holder.AddComponent<TextMesh>();
        text.CharacterSize = 0.08f;
        text.FontSize = 20;
        return text;
    }
}
