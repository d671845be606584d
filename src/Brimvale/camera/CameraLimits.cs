using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The camera's limits, kept across scenes: near (<see cref="maxZoom"/>) and far (<see cref="minZoom"/>)
/// distances from the target plane and the rectangle of the plane the view must stay inside.
/// </summary>
public static class CameraLimits
{
    public static float TargetPlaneZPosition;
    public static float maxZoom;
    public static float minZoom;
    public static Rect limitTargetPlane;

    /// <summary>
    /// Where the view is wider (or taller) than the limit, keep the camera's centre inside the limit on that axis
    /// rather than on an edge of the inverted field; the gallery asks for it while it is open.
    /// </summary>
    public static bool KeepCentreInsideNarrowLimit;

    public static event Action? OnMoveLimitChange;
    public static event Action? OnZoomLimitChange;

    public static float MaxZoom
    {
        get => maxZoom;
        set => SetZoomLimit(ref maxZoom, value, "MaxZoom ");
    }

    public static float MinZoom
    {
        get => minZoom;
        set => SetZoomLimit(ref minZoom, value, "MinZoom ");
    }

    private static void SetZoomLimit(ref float field, float value, string name)
    {
        if (value == field) return;
        field = value;
        BrimvaleLogger.Log(Developers.Quennet, Subjects.Camera, name + value.ToString(CultureInfo.InvariantCulture));
        TriggerOnZoomLimitChange();
    }

    /// <summary>Half the span below the plane, not the middle distance: −3.5 for 3 and 10.</summary>
    public static float ZCenter => (maxZoom - minZoom) * 0.5f;

    /// <summary>
    /// The depth the centre of a world is seen from: <see cref="ZCenter"/>, or the middle of the zoom range where that
    /// lies nearer than the near limit (whose zoom opens the gallery).
    /// </summary>
    public static float CentreViewZoom => -ZCenter < maxZoom ? -(maxZoom + minZoom) * 0.5f : ZCenter;

    public static float MinZoomFromTargetPlane => TargetPlaneZPosition - minZoom;

    public static float MaxZoomFromTargetPlane => TargetPlaneZPosition - maxZoom;

    public static Rect LimitOnTargetPlane
    {
        get => limitTargetPlane;
        set
        {
            if (value == limitTargetPlane) return;
            limitTargetPlane = value;
            BrimvaleLogger.Log(Developers.Quennet, Subjects.Camera, "LimitOnTargetPlane " + value);
            TriggerOnMoveLimitChange();
        }
    }

    public static void UpdateZoomValueFromDeveloperOptions()
    {
        bool interests = ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS;
        int zoomIn = interests ? Preferences.getInterestsMaxZoomIn() : Preferences.getSpacesMaxZoomIn();
        int zoomOut = interests ? Preferences.getInterestsMaxZoomOut() : Preferences.getSpacesMaxZoomOut();
        if (zoomIn > 0) MaxZoom = zoomIn;
        if (zoomOut > 0) MinZoom = zoomOut;
    }

    public static void TriggerOnZoomLimitChange() => CameraEvents.Raise(OnZoomLimitChange, "CameraLimits OnZoomLimitChange event");

    public static void TriggerOnMoveLimitChange() => CameraEvents.Raise(OnMoveLimitChange, "CameraLimits OnMoveLimitChange event");

    internal static void ResetStatics()
    {
        TargetPlaneZPosition = 0;
        maxZoom = minZoom = 0;
        limitTargetPlane = default;
        KeepCentreInsideNarrowLimit = false;
        OnMoveLimitChange = null;
        OnZoomLimitChange = null;
    }
}
