using System.Numerics;

namespace Brimvale;

/// <summary>A moving grid of cells; disposing it disposes all of its cells.</summary>
public interface IDynamicGrid : IDisposable, IDrawable
{
    void SetPosition(Vector2 position);

    void SetSize(Vector2 size);

    void SetResolution(int resolution);
}
