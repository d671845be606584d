/*
 * Finds a start pose by scanning the rows for an equal id, not by array position; the first match
 * wins, and a miss returns false with a default row.
 */
namespace Brimvale;

/// <summary>Camera start poses per interest.</summary>
public sealed class InterestsPosition
{
    public InterestPosition[] positions = Array.Empty<InterestPosition>();

    public bool TryFindPosition(int index, out InterestPosition row)
    {
        foreach (var p in positions)
        {
            if (p.id != index) continue;
            row = p;
            return true;
        }
        row = default;
        return false;
    }
}

/// <summary>Configuration asset holding the start poses.</summary>
public sealed class InterestsPositionAsset
{
    public InterestsPosition data = new();
}
