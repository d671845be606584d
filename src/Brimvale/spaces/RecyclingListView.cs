using Brimvale.Platform;

namespace Brimvale;

/// <summary>What a recycling list asks of whoever feeds it.</summary>
public interface IRecyclingListDataSource
{
    int GetItemCount();

    void SetCell(LeaderboardEntryCell cell, int index);
}

/// <summary>
/// A vertical list that shows a window of rows through a fixed set of cells, refilled as the window moves.
/// </summary>
public sealed class RecyclingListView : Component, IDragHandler
{
    public float RowHeight { get; set; } = 60f;
    private float dragged;

    public readonly List<LeaderboardEntryCell> cells = new();
    public IRecyclingListDataSource? DataSource { get; set; }

    private int firstIndex;
    private int itemCount;

    /// <summary>Raised with the scroll position (y 1 at the top, 0 at the end) whenever the window moves.</summary>
    public event Action<System.Numerics.Vector2>? OnValueChanged;

    public float VerticalNormalizedPosition { get; private set; } = 1f;

    public void ReloadData()
    {
        itemCount = DataSource?.GetItemCount() ?? 0;
        firstIndex = Math.Clamp(firstIndex, 0, MaxFirst);
        Fill();
    }

    public void ScrollTo(float verticalPosition)
    {
        VerticalNormalizedPosition = Mathf.Clamp01(verticalPosition);
        itemCount = DataSource?.GetItemCount() ?? 0;
        firstIndex = (int)MathF.Round((1f - VerticalNormalizedPosition) * MaxFirst);
        Fill();
        var handler = OnValueChanged;
        handler?.Invoke(new System.Numerics.Vector2(0f, VerticalNormalizedPosition));
    }

    /// <summary>Moves the window by whole rows, as a drag or the wheel would.</summary>
    public void ScrollBy(int rows)
    {
        itemCount = DataSource?.GetItemCount() ?? 0;
        int max = MaxFirst;
        int first = Math.Clamp(firstIndex + rows, 0, max);
        ScrollTo(max == 0 ? 1f : 1f - (float)first / max);
    }

    // Dragging up reveals later rows, one per row height dragged.
    public void OnDrag(PointerEventData eventData)
    {
        dragged += eventData.Delta.Y;
        int rows = (int)(dragged / RowHeight);
        if (rows == 0) return;
        dragged -= rows * RowHeight;
        ScrollBy(rows);
    }

    private int MaxFirst => Math.Max(0, itemCount - cells.Count);

    private void Fill()
    {
        for (int i = 0; i < cells.Count; i++)
        {
            int index = firstIndex + i;
            bool shown = index < itemCount && DataSource is not null;
            cells[i].SceneObject.SetActive(shown);
            if (shown) DataSource!.SetCell(cells[i], index);
        }
    }
}
