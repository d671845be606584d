/*
 * Places a block from its grid indices and tints its material; set block and colorHex first, then
 * call UpdateData.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One heat-map block as a scene object of its own, tinted by its colour text.</summary>
public sealed class BlockObject : Component
{
    private const float Translucent = 0.5f;

    public int blockSize = Constants.BUY_MODE_CELL_SIZE;
    public string? colorHex;
    public BlockData block = new();

    public void UpdateData()
    {
        // Whole-number division: size 25 gives 12. With size 10, index 3 lands at 30 - 5 = 25.
        long half = blockSize / 2;
        Transform.Position = new Vector3(blockSize * block.positionX - half, blockSize * block.positionY - half, Transform.Position.Z);
        if (string.IsNullOrEmpty(colorHex) || GetComponent<MeshRenderer>()?.Material is not { } material) return;
        // Unreadable text gives black, and the text's own alpha is replaced by Translucent.
        var c = HtmlColor.TryParse(colorHex, out var parsed) ? parsed : Color.black;
        material.Color = new Color(c.r, c.g, c.b, Translucent);
    }

    public void setColorHex(string? text) => colorHex = text;

    public void OpenHeatMapDialog() => BridgesHandler.Instance.OpenHeatMapDialog(block.id, block.interestID);
}
