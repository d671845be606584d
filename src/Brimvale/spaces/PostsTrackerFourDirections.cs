/*
 * Blends the edge crossings of outside points into one average per direction, then moves that
 * direction's arrow halfway to it. The averages outlive a call, so each camera change builds on
 * the last. The arrows, their order and DirectionOf come from the base class.
 */
using System.Numerics;

namespace Brimvale;

/// <summary>Four arrows, always shown, that glide toward a running average of their direction's edge crossings.</summary>
public sealed class PostsTrackerFourDirections : PostsTrackerStaticFourDirections
{
    public Vector3 rightAvg, leftAvg, topAvg, ButtomAvg;

    public override void RenderIntersections(Vector3[] postsPos, Vector3[] inters)
    {
        for (int i = 0; i < postsPos.Length; i++)
        {
            if (!IsOutside(postsPos[i])) continue;
            // Taken by ref so the sum and the halving land in the field: with (10, 0, 0) held, a
            // crossing at (20, 0, 0) leaves (15, 0, 0).
            ref var avg = ref AverageOf(DirectionOf(postsPos[i]));
            avg += inters[i];
            // The first contribution after zero stands alone.
            if (avg != inters[i]) avg /= 2f;
        }
        for (int i = 0; i < arrows.Length; i++)
        {
            var arrow = arrows[i].arrow;
            arrow.SceneObject.SetActive(true);
            var target = AverageOf((Directions)i);
            Place(arrow, Vector3.Lerp(arrow.Position, target, 0.5f), arrows[i].arrowDir, ViewSize * ArrowScale);
        }
    }

    private ref Vector3 AverageOf(Directions direction)
    {
        switch (direction)
        {
            case Directions.right: return ref rightAvg;
            case Directions.left: return ref leftAvg;
            case Directions.up: return ref topAvg;
            default: return ref ButtomAvg;
        }
    }
}
