using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's rig facade: the gray components reach their own moves through it.</summary>
public sealed class MoveAndZoomGray : MoveAndZoom
{
    public float PanMultipier = 1f;

    /// <summary>Pans the camera to the point over the duration, then calls <paramref name="OnComplete"/>.</summary>
    public void Move(Vector2 endvalue, float duration, Action? OnComplete)
    {
        if (Current is not { } controller) return;
        StartCoroutine(controller.MoveTween(endvalue, duration, OnComplete, null));
    }

    /// <summary>The gray facade of the scene, or none (logged) where the facade is another kind.</summary>
    public static MoveAndZoomGray? Gray
    {
        get
        {
            if (IsInitialize && Instance is MoveAndZoomGray gray) return gray;
            Log.Warning("MoveAndZoomGray : the scene's camera rig is not the gray one");
            return null;
        }
    }
}
