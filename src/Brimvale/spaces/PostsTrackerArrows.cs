/*
 * Pools one arrow per point slot and shows those whose point is outside the view. Start sizes the
 * pool, and the base Start calls Init, which fills it with hidden arrows. Each camera change then
 * reaches RenderIntersections, where arrow i serves point i.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One arrow per tracked point, at the point's edge crossing, for the points outside the view.</summary>
public class PostsTrackerArrows : PostsTracker
{
    public const float ArrowScale = 0.075f;

    public Template ArrowTemplate = PostsTrackerArrowTemplate.Default;
    protected Transform[] arrows = [];

    public IReadOnlyList<Transform> Arrows => arrows;

    protected override void Start()
    {
        // Sized before the base Start, since that calls Init, which makes as many arrows as this
        // array holds.
        arrows = new Transform[maxCalculatedPoints];
        base.Start();
    }

    public override void Init()
    {
        base.Init();
        for (int i = 0; i < arrows.Length; i++)
        {
            arrows[i] = Engine.Instantiate(ArrowTemplate, Transform).Transform;
            arrows[i].SceneObject.SetActive(false);
        }
    }

    public override void RenderIntersections(Vector3[] postsPos, Vector3[] inters)
    {
        for (int i = 0; i < postsPos.Length && i < arrows.Length; i++)
        {
            var arrow = arrows[i];
            if (!IsOutside(postsPos[i]))
            {
                arrow.SceneObject.SetActive(false);
                continue;
            }
            var v = FromCamera(postsPos[i], out bool sideways);
            // Only the dominant axis is kept: an offset of (30, 10) at aspect 2 is sideways, so
            // the arrow faces straight right.
            Place(arrow, inters[i], sideways ? new Vector3(v.X, 0, 0) : new Vector3(0, v.Y, 0), ViewSize * ArrowScale);
            arrow.SceneObject.SetActive(true);
        }
    }
}
