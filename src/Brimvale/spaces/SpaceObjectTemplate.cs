/*
 * Builds a complete space object in code: body, name, four count labels, four rings, accent models
 * and tap handling. The Default callback adds the parts to the root it is given and hands the
 * body, labels and rings to the SpaceObject, which later tints, fills and switches them.
 * QuadCircle, Accents and Count each make child objects under that root.
 */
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
        // Made inside the callback so each object has its own material; SpaceObject changes its
        // colour, texture and blend, which would show on every space sharing it.
        body.Material = new Material(Color.white) { Name = "Space body" };
        var space = root.AddComponent<SpaceObject>();
        // SpaceObject reaches its material only through this field; without it UpdateData stops
        // before applying the record.
        space.BodyMesh = body;

        var name = new SceneObject(root.Engine, "Name");
        // False keeps the child's local values, so the offsets set next are measured from the body
        // and scale with it.
        name.Transform.SetParent(root.Transform, false);
        name.Transform.LocalPosition = new Vector3(0f, -0.75f, -0.1f);
        var text = name.AddComponent<TextMesh>();
        text.CharacterSize = 0.12f;
        text.FontSize = 24;
        space.NameTextMesh = text;

        // The four counts sit two on each side of the body, at x -0.9 and 0.9, and SpaceObject
        // fills them through UpdateSpaceInfoGraphic.
        space.FollowersTextMesh = Count(root, "Followers", new Vector3(-0.9f, 0.5f, -0.1f));
        space.AwardsTextMesh = Count(root, "Awards", new Vector3(0.9f, 0.5f, -0.1f));
        space.PostsTextMesh = Count(root, "Posts", new Vector3(-0.9f, -0.2f, -0.1f));
        space.SocialScaleTextMesh = Count(root, "SocialScale", new Vector3(0.9f, -0.2f, -0.1f));

        for (int i = 0; i < 4; i++) space.QuadCircles.Add(QuadCircle(root, i));
        Accents(root);

        root.AddComponent<SphereCollider>();
        // The handler looks up SpaceObject on its own scene object, so both must sit on the root.
        var handler = root.AddComponent<SpaceClickHandler>();
        handler.Listen(root.AddComponent<TouchEventTrigger>());
    });

    // One ring of the infographic: four quads round the body, a quarter turn apart, off until a post lights them.
    private static QuadCircleController QuadCircle(SceneObject root, int index)
    {
        var ring = new SceneObject(root.Engine, "QuadCircle" + index);
        ring.Transform.SetParent(root.Transform, false);
        // Each ring is larger, further turned and later than the one before: index 0 has scale
        // 0.75, angle 0 and delay 0, index 3 has 1.11, 67.5 and 0.3.
        ring.Transform.LocalScale = Vector3.One * (0.75f + 0.12f * index);
        ring.Transform.LocalEulerAngles = new Vector3(0f, 0f, 22.5f * index);
        var controller = ring.AddComponent<QuadCircleController>();
        controller.delay = 0.1f * index;
        for (int q = 0; q < 4; q++)
        {
            var quad = new SceneObject(root.Engine, "Quad" + q);
            quad.Transform.SetParent(ring.Transform, false);
            // Steps of a quarter turn: q 0 to 3 puts the quads right, above, left and below, at
            // distance 1 from the ring's centre.
            float a = q * MathF.PI / 2f;
            quad.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), -0.05f);
            quad.Transform.LocalScale = Vector3.One * 0.8f;
            var sprite = quad.AddComponent<SpriteRenderer>();
            sprite.Sprite = DrawnSprites.Square(root.Engine);
            // Stored by index, so the controller's quads must already have room for four.
            controller.quads[q] = sprite;
        }
        ring.SetActive(false);
        return controller;
    }

    // A small mark under the body, one of three looks picked per object.
    private static void Accents(SceneObject root)
    {
        var holder = new SceneObject(root.Engine, "Accents");
        holder.Transform.SetParent(root.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        foreach (var (shape, name) in new[] { (PrimitiveType.Cylinder, "Pillar"), (PrimitiveType.Cube, "Block"), (PrimitiveType.HexagonalPrism, "Hex") })
        {
            var model = new SceneObject(root.Engine, name);
            model.Transform.SetParent(holder.Transform, false);
            model.Transform.LocalScale = new Vector3(0.18f, 0.08f, 0.18f);
            model.AddComponent<MeshFilter>().Primitive = shape;
            model.AddComponent<MeshRenderer>().Material = new Material(new Color(0.7f, 0.75f, 0.95f, 1f)) { Name = "Accent" };
        }
        // The randomizer treats each child of its object as a candidate, so the holder must
        // contain the models and nothing else.
        holder.AddComponent<SpaceEntity3dModelRandomizer>();
    }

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
