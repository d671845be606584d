/*
 * Two keys drive two independent operations on one tile map. Fill walks world points Step apart
 * and paints the cell under each, while ClearOutside walks the cells within the map's bounds and
 * empties those whose centre lies in ClearArea but outside ActiveArea. Both do nothing without a
 * tile map.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Development check of clearing a tile map around an active area: Space fills a square with black tiles, C
/// empties every cell outside the active area.
/// </summary>
public sealed class TileMapEraseTest : Component
{
    public static readonly Rect FillArea = new(-200, -200, 400, 400);
    public static readonly Rect ActiveArea = new(-100, -100, 165, 133);
    public static readonly Rect ClearArea = new(-3000, -3000, 6000, 6000);
    public const int Step = 10;

    public Tilemap? tilemap;
    public Sprite? tile;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown("Space")) Fill();
        if (Engine.Input.GetKeyDown("C")) ClearOutside();
    }

    public void Fill()
    {
        if (tilemap is null || !tilemap) return;
        for (int x = (int)FillArea.xMin; x < FillArea.xMax; x += Step)
        {
            // Rows start one unit below the edge and run from -201 to 199, which makes 41 of them
            // against 40 columns from -200 to 190.
            for (int y = (int)FillArea.yMin - 1; y < FillArea.yMax; y += Step)
            {
                var cell = tilemap.WorldToCell(new Vector3(x, y, 0));
                tilemap.SetTile(cell, new Tile { Sprite = tile, Flags = TileFlags.None });
                tilemap.SetColor(cell, Color.black);
            }
        }
    }

    public void ClearOutside()
    {
        if (tilemap is null || !tilemap) return;
        var (min, size) = tilemap.CellBounds;
        foreach (var part in RectUtility.Subtract(ClearArea, ActiveArea))
        {
            for (int x = min.X; x < min.X + size.X; x++)
            {
                for (int y = min.Y; y < min.Y + size.Y; y++)
                {
                    var cell = new Vector3Int(x, y, 0);
                    var centre = tilemap.GetCellCenterWorld(cell);
                    // The centre decides for the whole cell: ActiveArea spans x -100 to 65, so a
                    // centre at (70, 0) is emptied and one at (60, 0) stays.
                    if (part.Contains(new Vector2(centre.X, centre.Y))) tilemap.SetTile(cell, null);
                }
            }
        }
    }
}
