using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

/// <summary>Loader utility placeholder over the grid layout of its own object.</summary>
public class InfiniteGrid : Singleton<InfiniteGrid>
{
    public GridLayout? grid;

    protected override void OnAwake() =>
        grid = SceneObject.GetComponent<GridLayout>() ?? SceneObject.AddComponent<GridLayout>();

    /// <summary>One placeholder content far off the world; the area is not looked at yet.</summary>
    public List<T> GetOverlappingCellsContent<T>(Rect areaOfInterest) where T : IGridCell, new()
    {
        var content = new T();
        content.SetArea(new Rect(-100, -100, 0, 0));
        return [content];
    }
}
