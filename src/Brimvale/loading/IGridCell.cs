/*
 * Content that InfiniteGrid creates without arguments, then places through SetArea.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

public interface IGridCell : IDisposable
{
    Vector2 GetPosition();

    void SetArea(Rect rec);
}
