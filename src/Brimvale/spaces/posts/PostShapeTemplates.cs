/*
 * Builds the object trees for three post shapes and the canvas for the square one. Each template
 * adds a post component to the root, makes its children and stores references to them in the
 * post's fields, through which the post later drives them. Hologram and holoscan share the Body
 * helper and get a collider and a tap target, while the square is made of interface parts. Pieces
 * begin hidden or switched off where the post's own code decides when they appear.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The post shapes besides the quad, as templates a scene's posts loader can be given.</summary>
public static class PostShapeTemplates
{
    /// <summary>A body showing the image and two rings that scale and turn in, within the distance band.</summary>
    public static readonly Template Hologram = new("HologramPost", root =>
    {
        root.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var post = root.AddComponent<HologramPost>();
        post.bodyController = Body(root);
        // The inner ring turns as well as scales; the outer one only scales.
        post.ring1Cont = Ring(root, "Ring1", 0.9f, rotate: true);
        post.ring2Cont = Ring(root, "Ring2", 1.1f, rotate: false);
        QuadPostTemplate.PostTapTarget(root, post);
    });

    /// <summary>A body, two pulsing markers above and below, and a trail looping round it.</summary>
    public static readonly Template Holoscan = new("HoloscanPost", root =>
    {
        root.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var post = root.AddComponent<HoloscanPost>();
        post.bodyController = Body(root);
        post.bottomPulser = Marker(root, "BottomPulser", -0.8f);
        post.topPulser = Marker(root, "TopPulser", 0.8f);
        var trailObject = new SceneObject(root.Engine, "Trail");
        trailObject.Transform.SetParent(root.Transform, false);
        trailObject.AddComponent<LineRenderer>().Width = 0.04f;
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.4f;
        // Off until PostTrailController enables it, half a second after Play, so nothing is drawn
        // while the post is hidden.
        trail.Enabled = false;
        var path = trailObject.AddComponent<PostTrailController>();
        // The fifth point repeats the first, so the restarting loop carries on from where it ended
        // instead of jumping across. Four sides of 1.2 make 4.8 units, covered in 2 to 2.1
        // seconds.
        path.CornerPoints = [new(-0.6f, -0.6f, 0), new(0.6f, -0.6f, 0), new(0.6f, 0.6f, 0), new(-0.6f, 0.6f, 0), new(-0.6f, -0.6f, 0)];
        post.trail = path;
        QuadPostTemplate.PostTapTarget(root, post);
    });

    /// <summary>A square of the interface over the post's world point; made under a canvas.</summary>
    public static readonly Template Square = new("SquarePost", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        // Anchored at the middle, the point from which the position set by
        // SquarePost.UpdatePosition is counted.
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(60, 60);
        // One alpha for picture and icon together; SquarePost.Update writes the post's fade into
        // it.
        var group = root.AddComponent<CanvasGroup>();
        var imageObject = new SceneObject(root.Engine, "Image");
        imageObject.Transform.SetParent(root.Transform, false);
        var imageRect = imageObject.AddComponent<RectTransform>();
        imageRect.SizeDelta = new Vector2(60, 60);
        var image = imageObject.AddComponent<RawImage>();
        // Sits on the image and not on the root, so fitting the picture's proportions leaves the
        // root and the icon at their own sizes.
        imageObject.AddComponent<AspectRatioFitter>();
        var iconObject = new SceneObject(root.Engine, "VideoIcon");
        iconObject.Transform.SetParent(root.Transform, false);
        iconObject.AddComponent<RectTransform>().SizeDelta = new Vector2(18, 18);
        var icon = iconObject.AddComponent<Image>();
        // Stays off until LoadImage knows whether the post is a video.
        icon.Enabled = false;
        // Added after the rect and the fitter, both of which SquarePost.Awake looks up.
        var post = root.AddComponent<SquarePost>();
        post.PostImage = image;
        post.VideoIcon = icon;
        post.canvasG = group;
    });

    /// <summary>The canvas square posts stand on.</summary>
    public static Transform SquareCanvas(Engine engine)
    {
        var canvas = new SceneObject(engine, "SquarePosts").AddComponent<Canvas>();
        // One below the tag canvas at -2, so tag icons are drawn over square posts.
        canvas.SortingOrder = -3;
        // SquarePost.Start looks for this rect to place posts, and adds one itself if the canvas
        // has none.
        canvas.SceneObject.AddComponent<RectTransform>();
        return canvas.Transform;
    }

    /// <summary>
    /// Nests picture and video icon under one Body object, so that a single scale tween on it moves
    /// both.
    /// </summary>
    private static PostBodyController Body(SceneObject root)
    {
        var body = new SceneObject(root.Engine, "Body");
        body.Transform.SetParent(root.Transform, false);
        var content = new SceneObject(root.Engine, "Content");
        content.Transform.SetParent(body.Transform, false);
        content.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        // Made anew on each call, because ApplyPostImage writes one post's picture into it. White
        // and unlit keep the picture's own colours.
        content.AddComponent<MeshRenderer>().Material = new Material(Color.white) { Name = "Post content", Lit = false };
        var video = new SceneObject(root.Engine, "VideoIcon");
        video.Transform.SetParent(body.Transform, false);
        // Lifts the icon slightly off the picture's plane; two quads at the same depth would
        // flicker through each other.
        video.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        video.Transform.LocalScale = Vector3.One * 0.25f;
        video.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        video.AddComponent<MeshRenderer>().Material = new Material(new Color(1, 1, 1, 0.8f)) { Name = "Play", Lit = false };
        // SetPostType switches it on for videos.
        video.SetActive(false);
        var controller = body.AddComponent<PostBodyController>();
        // PostBodyController.Awake takes the material from this object, so the reference has to be
        // there by then.
        controller.PostContent = content;
        controller.VideoIcon = video;
        return controller;
    }

    private static PostRingController Ring(SceneObject root, string name, float size, bool rotate)
    {
        var ring = new SceneObject(root.Engine, name);
        ring.Transform.SetParent(root.Transform, false);
        // This size is what the ring's Awake saves as its resting scale, so it returns to 0.9 or
        // 1.1 when shown.
        ring.Transform.LocalScale = Vector3.One * size;
        ring.AddComponent<SpriteRenderer>().Sprite = DrawnSprites.Ring(root.Engine);
        var controller = ring.AddComponent<PostRingController>();
        controller.scale = true;
        controller.rotate = rotate;
        // A quarter turn about X puts a hidden ring edge-on. It has no effect on a ring whose
        // rotate is false.
        controller.endRot = 90f;
        return controller;
    }

    private static Pulser Marker(SceneObject root, string name, float y)
    {
        var marker = new SceneObject(root.Engine, name);
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0, y, 0);
        marker.Transform.LocalScale = Vector3.One * 0.1f;
        marker.AddComponent<SpriteRenderer>().Sprite = DrawnSprites.Disc(root.Engine);
        var pulser = marker.AddComponent<Pulser>();
        pulser.PulseMaxScale = 0.3f;
        // Equals the marker's own scale set above; the pulse peak is three times that.
        pulser.MaxScale = 0.1f;
        return pulser;
    }
}
