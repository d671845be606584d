using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader.Utility;

public interface IQuadTreeObject : IDisposable
{
    /// <summary>The point by which the quadtree files the object.</summary>
    Vector2 GetPosition();

    /// <summary>Tells a pre-built node's object the area of its node.</summary>
    void SetArea(Rect rec);
}
