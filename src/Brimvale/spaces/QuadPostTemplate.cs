using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The post the spaces world shows unless a scene gives its own: a textured quad up and right of its space.</summary>
public static class QuadPostTemplate
{
    public static readonly Template Default = new("Post", root =>
    {
        root.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        var opaque = new Material(Color.white) { Name = "Post", Lit = false };
        root.AddComponent<MeshRenderer>().Material = opaque;
        var invelope = root.AddComponent<TextureInvelope>();
        invelope.defaultMat = opaque;
        invelope.fadeMat = new Material(opaque) { Name = "Post fade", Blend = BlendMode.Alpha, RenderQueue = Material.TransparentQueue };
        root.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var pivot = new SceneObject(root.Engine, "Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(-0.9f, -0.9f, 0f);
        // This world's camera stands 20 to 150 units above the spaces: the post keeps about a space's size there.
        var post = root.AddComponent<QuadPost>();
        post.minZoom = 20f;
        post.maxZoom = 130f;
        post.minScale = 1.2f;
        post.maxScale = 3f;
        PostTapTarget(root, post);
    });

    /// <summary>
    /// What the tap caster meets on a post: a quad collider, ahead of the space's sphere in its order, whose tap
    /// opens the gallery at the post. A child, so the post's own presses stay with the post.
    /// </summary>
    public static PostTapHandler PostTapTarget(SceneObject root, Post post)
    {
        var target = new SceneObject(root.Engine, "TapTarget");
        target.Transform.SetParent(root.Transform, false);
        target.AddComponent<QuadCollider>();
        var handler = target.AddComponent<PostTapHandler>();
        handler.myPost = post;
        handler.Listen(target.AddComponent<TouchEventTrigger>());
        return handler;
    }
}
