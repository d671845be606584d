using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The buy mode's heat map on a grid of block cells.</summary>
public sealed class TilemapHeatmap : Component
{
    public float cellSize = Constants.BUY_MODE_CELL_SIZE;

    public static TilemapHeatmap? Heatmap => Engine.Current.FindObjectOfType<TilemapHeatmap>();

    public int PriceBlockRequests { get; private set; }

    public Vector3 GetWorldPosition(BlockData block) => new(block.positionX * cellSize, block.positionY * cellSize, 0);

    public void ShowPriceBlock() => PriceBlockRequests++;
}
