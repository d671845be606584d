using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Tells whether a screen point (pixels, origin bottom-left) lies over an interface element.</summary>
public interface IInterfaceHitTest
{
    bool IsOverInterface(Vector2 screenPoint);
}
