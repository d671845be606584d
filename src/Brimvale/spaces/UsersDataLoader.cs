/*
 * Keeps UsersCount at the number of user ids last received for the camera's view. Start sends the
 * first request, or leaves it to the interest fallback's settling; after that, camera moves past
 * the threshold send more. Replies come through the shared data source's OnUsersReceived, which
 * each request sets again.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Counts the users in the viewed block, asking again once the view has moved far enough.</summary>
public sealed class UsersDataLoader : Component
{
    /// <summary>
    /// Compared with a squared distance, so the view has to move about 31.6 units.
    /// </summary>
    public const float MoveSquaredThreshold = 1000f;

    public AppDataContainer? DataContainer;

    private UsersWebsocketDataSource? usersDataSource;
    private Vector2 lastPosition;
    private bool waitsForInterest;
    private Action<List<long>>? countUsers;

    public int UsersCount { get; private set; }

    protected override void Awake()
    {
        usersDataSource = UsersWebsocketDataSource.Instance;
        BaseCamera.OnCameraRectChange += OnCameraRectChange;
    }

    /// <summary>
    /// The event is static and would go on calling the destroyed component.
    /// </summary>
    protected override void OnDestroy() => BaseCamera.OnCameraRectChange -= OnCameraRectChange;

    protected override void Start()
    {
        // A start straight into this scene has no interest yet: the first ask waits for the stand-in.
        if (Engine.FindObjectOfType<SpacesInterestFallback>() is { Settled: false } fallback)
        {
            waitsForInterest = true;
            fallback.OnSettled += () =>
            {
                waitsForInterest = false;
                RequestUsersData();
            };
            return;
        }
        RequestUsersData();
    }

    public void RequestUsersData()
    {
        var source = usersDataSource ??= UsersWebsocketDataSource.Instance;
        var r = BaseCamera.CameraRect;
        source.OnUsersReceived = countUsers ??= ids =>
        {
            if (ids is not null) UsersCount = ids.Count;
        };
        int interest = (int)(DataContainer ?? AppManager.Instance.DataContainer).LastInterestID;
        // The cast comes before the halving: a width of 101.8 gives 101, then 50.
        source.SendMsg(interest, (int)r.center.X, (int)r.center.Y, (int)r.width / 2);
    }

    public void OnCameraRectChange()
    {
        var c = BaseCamera.CameraRect.center;
        if (waitsForInterest || Vector2.DistanceSquared(c, lastPosition) <= MoveSquaredThreshold || Enums.CurrentMode != Enums.Mode.Normal) return;
        // Moves only with a request, so small shifts add up until they pass the threshold.
        lastPosition = c;
        RequestUsersData();
    }
}
