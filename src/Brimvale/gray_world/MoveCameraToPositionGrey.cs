using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Flies or jumps the gray world's camera to an absolute world position.</summary>
public sealed class MoveCameraToPositionGrey : Component
{
    /// <summary>Seconds of the flight to a position near the view.</summary>
    public float NearFlightDuration = 0.5f;

    public GreyWorldWarpEffect? wrapEffect;

    public void Intitialize(GreyWorldWarpEffect? effect) => wrapEffect = effect;

    /// <summary>
    /// Nothing without a main layer; a flight when the spaces layer is the main one and the position lies within
    /// five views of the camera; a jump otherwise.
    /// </summary>
    public void MoveTo(Vector2d pos, bool showIndicator)
    {
        var view = RectUtility.Scale(BaseCamera.CameraRect, 5f);
        if (GrayWorldLayersController.Instance.MainLayer is not { } layer) return;
        // The view is in the origin's frame, and so is the flight: a position taken as it comes would, once the
        // origin has moved far out, put the world's origin or an own space far away in view, and fly nowhere.
        var target = (Vector2)(pos - MainFloatOrigin.CurrentOffset);
        if (view.Contains(target) && layer.Index == 1)
        {
            MoveAndZoomGray.Gray?.Move(target, NearFlightDuration, showIndicator ? () => ReferenceOfCenterIndicator.Instance.Show() : null);
            return;
        }
        SnapToPosition(pos);
        if (showIndicator) ReferenceOfCenterIndicator.Instance.Show();
    }

    /// <summary>Puts the camera at the position at once, through the floating origin, with the warp shown.</summary>
    public void SnapToPosition(Vector2d position)
    {
        if (wrapEffect) wrapEffect!.SceneObject.SetActive(true);
        if (BrimvaleSpaceEffectController.IsInitialize) BrimvaleSpaceEffectController.Instance.SetEnabled(false);
        var origin = MainFloatOrigin.Instance.floatOrigin;
        var local = origin.GetWorldValue(position - origin.Offset);
        // The camera first, then the loaders: their reload folds a frame near the world's origin back into it and
        // moves the camera with it, which a later placing would undo, leaving the camera at the world's origin.
        BaseCamera.baseMove.SetPosition(local);
        GrayWorldLayersController.Instance.ResetLoaders();
        if (ClusterTagManager.IsInitialize) ClusterTagManager.Instance.HideTags();
    }
}
