using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The main camera's floating origin, applied to the camera through the rig.</summary>
public sealed class MainFloatOrigin : Singleton<MainFloatOrigin>
{
    public FloatOrigin floatOrigin = new();

    public Vector2d Offset
    {
        get => floatOrigin.Offset;
        set => floatOrigin.Offset = value;
    }

    public Rect Limits
    {
        get => floatOrigin.Limits;
        set => floatOrigin.Limits = value;
    }

    public static Vector2 cameraPosition
    {
        get
        {
            var p = BaseCamera.MainCamera.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Folds the camera into the origin once it has left the limits; the camera is set either way.</summary>
    public void OnCameraChange() => BaseCamera.baseMove.SetPosition(floatOrigin.GetWorldValue(new Vector2d(cameraPosition)));

    public void TryToReset() => BaseCamera.baseMove.SetPosition(floatOrigin.TryToReset(cameraPosition));

    public void Reset() => floatOrigin.Reset();

    /// <summary>The world offset of the scene's main origin, zero where there is none.</summary>
    public static Vector2d CurrentOffset => IsInitialize ? Instance.Offset : Vector2d.zero;
}
