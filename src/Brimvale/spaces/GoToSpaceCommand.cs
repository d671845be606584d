using System.Numerics;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Flies the camera to one space given in the host's form, through the interests globe when it lies in another interest.</summary>
public sealed class GoToSpaceCommand : SpacesArrivalCommand
{
    /// <summary>Below the space's own depth, where the camera stands on arrival from another scene.</summary>
    public const float ArrivalZoomOffset = 75f;

    private long interestId;

    public GoToSpaceCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
        : base(command, channel, priority) { }

    public SpaceWebSocketEntity? space { get; private set; }

    /// <summary>Raised when the command finishes; the host receiver shows the target marker from here.</summary>
    public event Action<SpaceEntity>? OnGoToSpaceDone;

    protected override long TargetInterestId => interestId;

    protected override void ReadCommand()
    {
        OnCommandDone += RaiseGoToSpaceDone;
        var obj = JObject.Parse(command);
        space = Utils.parseSpaceWebSocket(obj);
        interestId = space.interestId;
    }

    protected override void FromSpacesWorld()
    {
        if (!IsCurrentInterest(interestId))
        {
            LeaveSpacesWorld();
            return;
        }
        var target = Target;
        var app = AppManager.Instance;
        RunOnApp(InBuyMode
            ? app.spaecsNormalMoveEffect.Move(target, MarkAndFinish)
            : app.spaceFreeRoamMoveEffect.Move(target, MarkAndFinish));
        PlaceSpace();
    }

    protected override void Arrived()
    {
        var target = Target;
        BaseCamera.baseMove.SetPosition(new Vector2(target.X, target.Y));
        BaseCamera.baseZoom.SetZoom(target.Z - ArrivalZoomOffset);
        TypeController?.SwitchToNormalMode();
        PlaceSpace();
        MarkAndFinish();
    }

    // Every trip, to an own space or any other, ends with the marker over its target once the spinner has gone.
    private void MarkAndFinish()
    {
        if (ReferenceOfCenterIndicator.IsInitialize) ReferenceOfCenterIndicator.Instance.Show(true);
        Finish();
    }

    // A place no camera can reach ends the command (as a failure) instead of holding the queue behind it.
    private Vector3 Target
    {
        get
        {
            var target = SpaceObjectUtilities.GetEntityPosition(space!);
            if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
                throw new InvalidDataException($"space {space!.uniqueId} lies at no finite place");
            // A place far outside the world leaves the camera where nothing is drawn; the world's nearest edge is shown instead.
            var world = CameraLimits.LimitOnTargetPlane;
            if (world.width <= 0 || world.height <= 0) return target;
            var inside = new Vector3(Math.Clamp(target.X, world.xMin, world.xMax), Math.Clamp(target.Y, world.yMin, world.yMax), target.Z);
            if (inside != target)
                Log.Warning($"Go-to space {space!.uniqueId} lies outside the world ({target.X}, {target.Y}); flying to ({inside.X}, {inside.Y}) on its edge");
            return inside;
        }
    }

    private void PlaceSpace()
    {
        var spaces = new List<SpaceWebSocketEntity> { space! };
        if (StandaloneSpacesLoader.IsInitialize) StandaloneSpacesLoader.Instance.CreateSpaces(spaces);
    }

    private void RaiseGoToSpaceDone()
    {
        var handler = OnGoToSpaceDone;
        if (handler is null || space is null) return;
        var reached = Utils.getSpaceEntity(space);
        foreach (var action in handler.GetInvocationList().Cast<Action<SpaceEntity>>())
        {
            try { action(reached); }
            catch (Exception e) { Log.Error($"GoToSpaceCommand OnGoToSpaceDone : {e.Message}"); }
        }
    }
}
