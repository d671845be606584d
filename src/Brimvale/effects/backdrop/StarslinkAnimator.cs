/*
 * Draws constellation lines in response to the viewer's gaze, and separately scrolls a backdrop
 * quad. The first component collects its child stars in Awake, and Update then tests the gaze each
 * frame; the switchedOn flag turns that into single starts of the linking or fading coroutine,
 * which share the line, its tint and currentPointIndex. The second component parents a quad to the
 * followed object in Start, and Update shifts its texture by the quad's world position.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A constellation whose line draws itself from star to star while the viewer looks at it, and fades after.</summary>
public sealed class StarslinkAnimator : Component
{
    public const string TintProperty = "_TintColor";

    public Transform? gazer;
    public float speed = 5f;
    public float minTransparency = 0.25f;
    private LineRenderer? line;
    private Material? mat;
    private readonly List<Transform> stars = new();
    private int starsCount;
    private int currentPointIndex = 1;
    private bool switchedOn;

    public bool SwitchedOn => switchedOn;

    public LineRenderer? Line => line;

    public float Alpha => mat?.GetColor(TintProperty).a ?? 0f;

    protected override void Awake()
    {
        if (Engine.Scenes.ActiveScene.Name == Constants.SCENE_INTERESTS)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Child order is the order in which the line joins the stars.
        for (int i = 0; i < Transform.ChildCount; i++) stars.Add(Transform.GetChild(i));
        starsCount = stars.Count;
        line = GetComponent<LineRenderer>();
        // The line gets its own material copy, because the tint changes here would otherwise show
        // on whatever shares the material.
        if (line is not null) mat = line.Material = line.Material is null ? new Material() : new Material(line.Material);
        ResetStars();
        // A gazer assigned beforehand is kept, and the stars then get no LookAt; only the fallback
        // to the main camera adds them.
        if (gazer is not null) return;
        gazer = BaseCamera.MainCamera.Transform;
        foreach (var star in stars) star.SceneObject.AddComponent<LookAt>().Target = gazer;
    }

    public void ResetStars()
    {
        // Stops a running link or fade before rewinding, since either would go on changing the
        // line or tint being reset here.
        StopAllCoroutines();
        currentPointIndex = 1;
        if (line is not null && starsCount > 0)
        {
            line.PositionCount = 2;
            line.SetPosition(0, stars[0].LocalPosition);
            // Both ends sit on the first star, so the line starts with no length.
            line.SetPosition(1, stars[0].LocalPosition);
        }
        mat?.SetColor(TintProperty, Color.white.WithAlpha(minTransparency));
    }

    protected override void Update()
    {
        if (gazer is null) return;
        var toMe = Transform.Position - gazer.Position;
        // A dot product above 0.98 means the constellation's origin lies within about 11.5 degrees
        // of the gaze. A gazer exactly at that origin counts as looking away, which also avoids
        // normalizing a zero vector.
        if (toMe.LengthSquared() > 0 && Vector3.Dot(Vector3.Normalize(toMe), gazer.Forward) > 0.98f) SwitchOn();
        else SwitchOff();
    }

    public void SwitchOn()
    {
        if (switchedOn) return;
        ResetStars();
        StartCoroutine(LinkTheStars());
        switchedOn = true;
    }

    public void SwitchOff()
    {
        if (!switchedOn) return;
        // Linking is not stopped here, so an unfinished line keeps growing while it fades; the
        // next SwitchOn stops both through ResetStars.
        StartCoroutine(FadeOut());
        switchedOn = false;
    }

    public IEnumerator LinkTheStars()
    {
        float t = 0f;
        while (line is not null && currentPointIndex < starsCount)
        {
            var from = stars[currentPointIndex - 1].LocalPosition;
            var to = stars[currentPointIndex].LocalPosition;
            line.SetPosition(currentPointIndex, Vector3.Lerp(from, to, t));
            // At speed 5 a segment takes about 0.2 seconds, whatever the frame rate.
            t += Engine.Time.DeltaTime * speed;
            if (t > 1f)
            {
                line.SetPosition(currentPointIndex, to);
                currentPointIndex++;
                t = 0f;
                // The next point starts on the star just reached, so the line grows from there.
                // With five stars the index runs from 1 to 5 and the line ends with five points;
                // past the last star no point is added.
                if (currentPointIndex < starsCount)
                {
                    line.PositionCount = currentPointIndex + 1;
                    line.SetPosition(currentPointIndex, to);
                }
            }
            yield return null;
        }
    }

    public IEnumerator FadeOut()
    {
        float t = 0f;
        while (t < 1f)
        {
            // Starts at minTransparency, the alpha ResetStars set, so the fade begins without a
            // jump.
            mat?.SetColor(TintProperty, Color.white.WithAlpha(Mathf.Lerp(minTransparency, 0f, t)));
            t += Engine.Time.DeltaTime * speed;
            yield return null;
        }
    }
}

/// <summary>A quad that travels with the followed object and scrolls its texture with it.</summary>
public sealed class backgroundMovment : Component
{
    [SetInScene] public SceneObject? objectToFollow;
    public int speed = 1;
    public int Size;
    public int DistanceFromCam;
    [SetInScene] public Material? material;
    private SceneObject? followerQuad;
    private Material? mat;

    public SceneObject? FollowerQuad => followerQuad;

    protected override void Start()
    {
        // With nothing to follow no quad is made, and Update then does nothing.
        if (objectToFollow is null) return;
        followerQuad = Primitives.CreateObject(Engine, PrimitiveType.Quad, "BackgroundQuad");
        var p = Transform.Position;
        followerQuad.Transform.Position = new Vector3(p.X, p.Y, p.Z + DistanceFromCam);
        followerQuad.Transform.LocalScale = objectToFollow.Transform.LocalScale;
        var renderer = followerQuad.GetComponent<MeshRenderer>()!;
        if (material is not null) renderer.Material = material;
        followerQuad.Transform.SetParent(objectToFollow.Transform, true);
        // Set after parenting, so Size is relative to the followed object's scale.
        followerQuad.Transform.LocalScale = new Vector3(Size, Size, 1f);
        // Scrolling changes this copy, leaving the assigned material's offset alone.
        mat = renderer.Material = renderer.Material is null ? new Material() : new Material(renderer.Material);
    }

    protected override void Update()
    {
        if (followerQuad is null || mat is null || speed == 0) return;
        var q = followerQuad.Transform;
        var s = q.LossyScale;
        // Scale and speed are divisors below, so a zero in either skips the scroll.
        if (s.X == 0 || s.Y == 0) return;
        // A higher speed scrolls more slowly: with a world scale of 2400 and speed 4, moving 2400
        // units shifts the texture by 0.25.
        mat.TextureOffset = new Vector2(q.Position.X / s.X / speed, q.Position.Y / s.Y / speed);
    }
}
