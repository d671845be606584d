using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A space object's taps: a ripple and then its gallery, a toast for a parked space, a name label on a long tap.</summary>
public sealed class SpaceClickHandler : Component
{
    public const string ParkedSpacePhrase = "parkedSpace";
    public const float LabelSeconds = 6f;

    public float indicatorScaleOffset = 1f;
    public TouchIndicatorController? indicatorController;

    private SpaceObject? spaceObject;

    private SpaceObject? Space => spaceObject ??= GetComponent<SpaceObject>();

    protected override void Start() => spaceObject = GetComponent<SpaceObject>();

    /// <summary>Wires this handler to the object's tap receiver.</summary>
    public void Listen(TouchEventTrigger trigger)
    {
        trigger.OnTapTriggerEvent.AddListener(OnTap);
        trigger.OnLongTapTriggerEvent.AddListener(OnLongTap);
    }

    public void OnTap(PointerEventData eventData)
    {
        if (Space?.SpaceEntity is not { } space) return;
        if (!space.isActiveSpace)
        {
            ToastMessageController.Instance.ShowMessage(SpacesPhrases.Get(ParkedSpacePhrase));
            return;
        }
        Log.Info("On Tap");
        if (SpacesTypeController.currentMode == SpacesTypeController.SpcaesMode.BuyMode) return;
        indicatorController ??= Engine.FindObjectOfType<TouchIndicatorController>();
        if (indicatorController is null) return;
        var onScreen = BaseCamera.MainCamera.WorldToScreenPoint(Transform.Position);
        var point = RipplePoint(new Vector2(onScreen.X, onScreen.Y), Engine.Input.ScreenSize, indicatorScaleOffset);
        long spaceId = space.uniqueId;
        indicatorController.Ripple(point, () =>
        {
            Log.Info("Ripple Finished");
            GalleryWorldSwitcher.Instance.OpenGalleryAndZoomIn(spaceId, 0);
        });
    }

    public void OnLongTap(PointerEventData eventData)
    {
        if (Space?.SpaceEntity is not { } space) return;
        Log.Info("long tap on space ");
        SpaceNameLabelController.Instance.Popup(Transform, space.spacenName ?? "", space.uniqueId, LabelSeconds);
    }

    public void ZoomIn(Vector2 pos) => MoveAndZoom.Instance.ZoomTo(pos.X, pos.Y);

    /// <summary>The ripple's point: the space's screen point pulled toward the screen centre by the offset scale.</summary>
    public static Vector2 RipplePoint(Vector2 onScreen, Vector2 screenSize, float offsetScale)
    {
        var centre = new Vector2((int)screenSize.X / 2, (int)screenSize.Y / 2);
        return (onScreen - centre) * offsetScale + centre;
    }
}

/// <summary>A tag's click receiver: passes the click to its space's tap.</summary>
public sealed class SpaceTagClickHandler : Component, IPointerClickHandler
{
    public SpaceClickHandler? sch;

    public void SetSpaceClickHandler(SpaceClickHandler handler) => sch = handler;

    public void OnPointerClick(PointerEventData eventData) => sch?.OnTap(eventData);
}
