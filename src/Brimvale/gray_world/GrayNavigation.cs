/*
 * Moves the gray camera on request. The two button components work out a target point and pass it
 * to MoveCameraToPositionGrey, the second taking its points from the shared own-spaces source,
 * which also decides whether its button can be used. ZoomInGray instead chains a move, a
 * frame-by-frame zoom and a warp effect, holding the snap zoom off meanwhile.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The control that sends the gray camera back to the world's origin.</summary>
public sealed class GoToCenterGreyWorld : Component
{
    [SetInScene] public MoveCameraToPositionGrey? moveCameraToPosition;

    public void GoToCenter() => moveCameraToPosition?.MoveTo(Vector2d.zero, false);
}

/// <summary>A button that visits the user's own gray-world spaces one after another.</summary>
public sealed class GoToMySpaceGrayWorld : Component
{
    [SetInScene] public MoveCameraToPositionGrey? moveCameraToPosition;
    [SetInScene] public Button? button;
    [SetInScene] public Image? image;
    private int _index;

    /// <summary>Reading advances the cursor, wrapping to 0 past the last own space.</summary>
    public int index
    {
        // With three spaces and a cursor at 0, successive reads give 1, 2, 0. Read it once per
        // visit, as a second read skips a space. A list that has shrunk below the cursor also
        // wraps to 0.
        get
        {
            int count = GrayMySpacesDataSource.Instance.GetSpacesCount();
            _index = _index + 1 < count ? _index + 1 : 0;
            return _index;
        }
        set => _index = value;
    }

    protected override void Start()
    {
        var source = GrayMySpacesDataSource.Instance;
        source.OnMySpacesListChange += OnMySpaceListChange;
        // Called once by hand, since the list may have been filled before this button subscribed.
        OnMySpaceListChange(source.GetAllSpaces());
        if (button is not null) button.OnClick += GoToSpace;
    }

    // The own-spaces source outlives the scene; the button stops listening when it goes.
    protected override void OnDestroy()
    {
        if (GrayMySpacesDataSource.IsIntialiaze) GrayMySpacesDataSource.Instance.OnMySpacesListChange -= OnMySpaceListChange;
    }

    public void OnMySpaceListChange(List<GreyWebSocketEntity>? mySpaces)
    {
        bool any = mySpaces is { Count: > 0 };
        if (button is not null) button.Interactable = any;
        if (image is not null) UIUtil.SetAlpha(image, any ? 1f : 0f);
    }

    public void GoToSpace()
    {
        // The getter gives 0 even for an empty list, so emptiness is ruled out before indexing.
        if (GrayMySpacesDataSource.Instance.GetAllSpaces() is not { Count: > 0 } list) return;
        var p = SpaceObjectUtilities.GetEntityPosition(list[index]);
        moveCameraToPosition?.MoveTo(new Vector2d(p.X, p.Y), false);
    }
}

/// <summary>A scripted zoom from a cluster layer down into the spaces: move, linear zoom to a level, warp.</summary>
public sealed class ZoomInGray
{
    public float targetZoomLevel = 30f;
    public float speedFactor = 2f;
    public GrayWorldLayersController? layersController;
    public WarpEffectChangePosition? startEffect;
    public GrayWorldCameraZoomController? zoomController;

    public void IntitializeIfNot()
    {
        if (!layersController) layersController = GrayWorldLayersController.Instance;
        if (!startEffect) startEffect = EngineObject.FindObjectOfType<WarpEffectChangePosition>();
        if (!zoomController) zoomController = EngineObject.FindObjectOfType<GrayWorldCameraZoomController>();
    }

    public void ZoomToSpaces(Component runner, Vector2 position)
    {
        IntitializeIfNot();
        var layer = layersController!.MainLayer ?? layersController.EvenLayer;
        // Keeps the snap zoom from reacting to each layer that comes into view on the way down;
        // the callback turns it back on once the target level is reached.
        if (zoomController) zoomController!.Enabled = false;
        float duration = layer.Index - 1;
        var reEnable = () => { if (zoomController) zoomController!.Enabled = true; };
        MoveAndZoomGray.Gray?.Move(position, 0.2f, () =>
        {
            runner.StartCoroutine(LinearZoom(targetZoomLevel, speedFactor, reEnable));
            // Only layers above index 3 get the warp: index 5 gives a duration of 4 and a warp of
            // (4 - 2) * 0.75 = 1.5, while index 3 gives exactly 0 and none.
            if (duration - 2f > 0f && startEffect) startEffect!.StartZoomInAnimation(20f, (duration - 2f) * 0.75f);
        });
    }

    public IEnumerator LinearZoom(float endValue, float speedFactor, Action? OnComplete)
    {
        // Scaling by the frame time keeps the speed independent of frame rate. If the level is
        // already at or below endValue, OnComplete runs without waiting a frame.
        while (GrayWorldLayersController.zoomLevel > endValue)
        {
            yield return null;
            BaseCamera.baseZoom.Zoom(speedFactor * Time.DeltaTime);
        }
        OnComplete?.Invoke();
    }
}
