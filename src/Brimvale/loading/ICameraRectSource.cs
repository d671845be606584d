using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.DataLoader;

/// <summary>
/// What the loaders read of the camera owner: the area of the target plane the camera sees, the main camera's
/// pose, and the change event raised at every camera change.
/// </summary>
public interface ICameraRectSource
{
    Rect CameraRect { get; }

    Vector3 CameraPosition { get; }

    Vector3 CameraForward { get; }

    event Action? CameraRectChanged;
}
