using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A cell of a moving grid; disposing it deactivates it.</summary>
public interface IDynamicGridCell : IDisposable, IDrawable
{
    /// <summary>The cell joined the grid at its current position.</summary>
    void Activate();

    void Deactivate();

    void SetPosition(Vector2 position);

    Vector2 GetPosition();

    void SetSize(Vector2 size);

    Vector2 GetSize();

    /// <summary>The rectangle of the cell's size centred on its centre.</summary>
    Rect GetArea();
}
