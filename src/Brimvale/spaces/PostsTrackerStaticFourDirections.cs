/*
 * Counts the outside points lying in each of four directions and shows an edge arrow wherever the
 * count is above zero. Start makes the array and, through the base Start, Init fills it. Each
 * camera change then calls RenderIntersections, which sorts the points with DirectionOf and
 * ignores the crossings it is given.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Four arrows fixed at the middles of the view's edges, each shown while some point lies its way.</summary>
public class PostsTrackerStaticFourDirections : PostsTracker
{
    public const float ArrowScale = 0.05f;

    /// <summary>
    /// The numbers index Facings, arrows, counts and middles, so all four must keep the order
    /// right, left, up, down.
    /// </summary>
    public enum Directions { right = 0, left = 1, up = 2, down = 3 }

    public sealed class Arrow(Transform arrow, Vector3 arrowDir)
    {
        public Transform arrow = arrow;
        public Vector3 arrowDir = arrowDir;
    }

    private static readonly Vector3[] Facings = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];

    public Template ArrowTemplate = PostsTrackerArrowTemplate.Default;
    protected Arrow[] arrows = [];

    public IReadOnlyList<Arrow> Arrows => arrows;

    protected override void Start()
    {
        arrows = new Arrow[4];
        base.Start();
    }

    public override void Init()
    {
        base.Init();
        for (int i = 0; i < arrows.Length; i++)
            arrows[i] = new Arrow(Engine.Instantiate(ArrowTemplate, Transform).Transform, Facings[i]);
    }

    /// <summary>
    /// At aspect 2 an offset of (30, 10) is right and (10, -10) is down, as 3 exceeds 2 and 1 does
    /// not.
    /// </summary>
    public Directions DirectionOf(Vector3 point)
    {
        var v = FromCamera(point, out bool sideways);
        if (sideways) return v.X > 0 ? Directions.right : Directions.left;
        return v.Y > 0 ? Directions.up : Directions.down;
    }

    public override void RenderIntersections(Vector3[] postsPos, Vector3[] inters)
    {
        var counts = new int[4];
        foreach (var p in postsPos)
            if (IsOutside(p)) counts[(int)DirectionOf(p)]++;
        var c = camRect.center;
        Vector3[] middles =
        [
            new(camRect.xMax, c.Y, 0), new(camRect.xMin, c.Y, 0), new(c.X, camRect.yMax, 0), new(c.X, camRect.yMin, 0),
        ];
        for (int i = 0; i < arrows.Length; i++)
        {
            arrows[i].arrow.SceneObject.SetActive(counts[i] > 0);
            Place(arrows[i].arrow, middles[i], arrows[i].arrowDir, ViewSize * ArrowScale);
        }
    }
}
