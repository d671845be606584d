using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's receiver: own-space updates and go-to-space handled on the gray world's camera.</summary>
public sealed class GrayOSReceiver : BaseOSReceiver
{
    public MoveCameraToPositionGrey? moveToPositionGrey;
    public GreyWorldWarpEffect? wrapEffect;

    /// <summary>Seconds left of the lock; while above 0, _GoToSpace is ignored.</summary>
    public float counter;

    protected override void Start()
    {
        base.Start();
        if (moveToPositionGrey) moveToPositionGrey!.Intitialize(wrapEffect);
    }

    protected override void Update()
    {
        base.Update();
        counter -= Time.DeltaTime;
    }

    public override void _UpdateMySpace(string? json)
    {
        if (ApplicationReset) return;
        if (!HostText.TryObject("_UpdateMySpace", json, out var obj)) return;
        if (!HostText.TryRead("_UpdateMySpace", () => Utils.parseGrayEntityWebSocket(obj), out var entity)) return;
        if (!HostText.TryBool("_UpdateMySpace", obj, "goToSpace", out bool goToSpace)) return;
        GrayMySpacesDataSource.Instance.UpdateSpace(entity);
        if (!goToSpace) return;
        FollowOwnSpace(entity);
        counter = 1f;
    }

    /// <summary>Brings an own space outside the middle two thirds of the view towards it: a short pan or a jump.</summary>
    private void FollowOwnSpace(GreyWebSocketEntity entity)
    {
        var world = new Vector2d(entity.X, entity.Y);
        // The view and the pan are in the origin's frame; far out, the space's own coordinates would name a place
        // beside the camera.
        var p = (System.Numerics.Vector2)(world - MainFloatOrigin.CurrentOffset);
        var view = RectUtility.Scale(BaseCamera.CameraRect, 2f / 3f);
        if (view.Contains(p) || GrayWorldLayersController.Instance.MainLayer is not { } layer) return;
        if (layer.Index != 1)
        {
            if (Found(moveToPositionGrey, "_UpdateMySpace") is { } mover) mover.SnapToPosition(world);
            return;
        }
        var c = view.center;
        var v = p - c;
        float m = v.Length();
        if (m == 0f) return;
        MoveAndZoomGray.Gray?.Move(c + v / m * (m - 0.8f * view.width), 0.2f, null);
    }

    public override void _GoToSpace(string? json)
    {
        if (counter > 0) return;
        if (!HostText.TryObject("_GoToSpace", json, out var obj)) return;
        if (!HostText.TryRead("_GoToSpace", () => Utils.parseGrayEntityWebSocket(obj), out var entity)) return;
        var offset = SpaceObjectUtilities.GetEntityDisplacment(entity);
        var pos = new Vector2d(entity.X + (double)offset.X, entity.Y + (double)offset.Y);
        var origin = MainFloatOrigin.Instance;
        if (!origin.Limits.Contains((System.Numerics.Vector2)(pos - origin.Offset)))
            pos = new Vector2d(entity.X + entity.displacementX, entity.Y + entity.displacementY);
        if (Found(moveToPositionGrey, "_GoToSpace") is { } mover)
            mover.MoveTo(pos, !GrayMySpacesDataSource.Instance.Contains(entity.spaceID));
    }
}
