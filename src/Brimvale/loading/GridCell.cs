/*
 * Keeps a cell as centre and size and derives its rectangle on demand, so a move or resize needs
 * no further update. Activation only flips a flag here; subclasses override it to add work.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A plain cell of a moving grid: a centre, a size and an active flag.</summary>
public class GridCell : IDynamicGridCell
{
    protected Vector2 center;
    protected Vector2 size;
    protected bool isActive;

    public GridCell(Vector2 center, Vector2 size)
    {
        this.center = center;
        this.size = size;
    }

    public bool IsActive => isActive;

    public virtual void Activate() => isActive = true;

    public virtual void Deactivate() => isActive = false;

    public void SetPosition(Vector2 position) => center = position;

    public Vector2 GetPosition() => center;

    public void SetSize(Vector2 size) => this.size = size;

    public Vector2 GetSize() => size;

    /// <summary>
    /// Centre (10, 10) with size (4, 2) puts the corner at (8, 9).
    /// </summary>
    public Rect GetArea() => new(center - size / 2f, size);

    /// <summary>
    /// Calls the virtual Deactivate, so a subclass's override also runs on disposal.
    /// </summary>
    public virtual void Dispose()
    {
        Deactivate();
        GC.SuppressFinalize(this);
    }

    public virtual void Draw()
    {
        var color = isActive ? Color.white : Color.black;
        DebugShapes.WireRect(GetArea(), color);
        DebugShapes.WireSphere(new Vector3(center, 0f), 2f, color);
    }
}
