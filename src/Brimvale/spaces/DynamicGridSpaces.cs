/*
 * Supplies the moving grid with cells that load spaces for one interest. The cells share one
 * spaces manager and one request cache, so both must exist before any cell is created. Each
 * recycling also removes spaces by the grid's area, and Dispose releases the cache and the spaces.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The moving grid of spaces cells; its manager drops the spaces the grid leaves behind.</summary>
public sealed class DynamicGridSpaces : DynamicGrid
{
    private SpaceWebSocketCache requestHandler = null!;
    private SpacesManger spacesManager = null!;
    private int spacesPerRequestCount;
    private int interestId;
    private bool disposed;

    public DynamicGridSpaces(Vector2 center, Vector2 size, int resolution, int interestId, int spacesPerRequest, SpaceWebSocketCache cache)
        : base(center, size, resolution)
    {
        spacesPerRequestCount = spacesPerRequest;
        this.interestId = interestId;
        requestHandler = cache;
        // Comes last because CreateDynamicCell reads the fields assigned above.
        CreateCells();
    }

    public SpacesManger GetSpacesManager() => spacesManager;

    public int RequestsInQueue => requestHandler.RequestsInQueue;

    protected override void PrepareRequirements()
    {
        spacesManager = new SpacesManger();
        spacesManager.Initialize(Engine.Current.FindObjectOfType<FiltersController>(), true);
    }

    protected override IDynamicGridCell CreateDynamicCell(Vector2 pos, float cellWidth, float cellHeight) =>
        new SpacesLoaderCell(pos, new Vector2(cellWidth, cellHeight), spacesManager, interestId, requestHandler, spacesPerRequestCount);

    protected override void RecycleCells()
    {
        base.RecycleCells();
        // The area is read after the base has recycled the cells.
        spacesManager.RemoveSpaces(GetArea(), false);
    }

    public override void Dispose()
    {
        // A second call returns here, so the shared pool isn't cleared again under a later grid.
        if (disposed) return;
        disposed = true;
        base.Dispose();
        // The grid disposes the cache it was given, so the caller must not use it afterwards.
        requestHandler.Dispose();
        spacesManager.RemoveAllSpaces();
        SpacesPool.Instance?.DeactivateAllSpaces();
    }
}
