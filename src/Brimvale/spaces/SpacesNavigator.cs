/*
 * Cycles the camera through the user's own spaces in the current interest, one per button press,
 * and can also send it to the centre. Enabling hooks the button, the data source and the mode
 * switch, and disabling unhooks them, so the two must stay matched. The data source's list is
 * turned into camera targets, and a press starts a flight to the next one as a coroutine. The
 * button stays locked until that flight completes or a mode switch cancels it.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Flies the camera to the user's own spaces of the interest in turn, or to the interest's centre.</summary>
public sealed class SpacesNavigator : Component
{
    public const string MySpacesPhrase = "mySpaces";
    public const string CenterPhrase = "center";

    public event Action? OnButtonEnable;
    public AppDataContainer? DataContainer;
    public MoveToPositionFreeRoam? NormalModeMove;
    public MoveToPosition? BuyModeMove;

    private SpacesOSDataSource? spacesDataSource;
    private SpacesTypeController? modeController;
    public List<Vector3> spacesPositionList = new();
    private Button? myButton;
    /// <summary>
    /// Index of the space the next press flies to, not of the one last visited.
    /// </summary>
    public int currentSpace;
    /// <summary>
    /// False from a press until its flight ends; a press in between is ignored.
    /// </summary>
    private bool allowSwitching;
    private Image? myImage;

    private AppDataContainer? Data => DataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.DataContainer : null);
    /// <summary>
    /// Falls back to 0 when there is no data container.
    /// </summary>
    private int Interest => (int)(Data?.LastInterestID ?? 0);
    public bool AllowSwitching => allowSwitching;

    private SpacesInterestFallback? fallback;
    private Component? flightRunner;
    private Routine? flight;

    protected override void OnEnable()
    {
        SpacesTypeController.OnModeChangeStart += OnModeChangeStart;
        // Fetched before Initialize, whose first list update already switches this image on.
        myImage = GetComponent<Image>();
        Initialize();
        bool any = spacesDataSource!.GetSpacesCount(Interest) > 0;
        if (myImage is not null) myImage.Enabled = any;
        if (any) SafeRaise.Each(OnButtonEnable, "SpacesNavigator OnButtonEnable");
        // Entered with no interest: the own spaces are those of the interest that stands in, once it is known.
        if (Engine.FindObjectOfType<SpacesInterestFallback>() is { Settled: false } waiting)
        {
            fallback = waiting;
            fallback.OnSettled += TakeStandInInterest;
        }
    }

    private void TakeStandInInterest() => UpdateMySpacePositionList(spacesDataSource!.GetSpacesInInterest(Interest));

    protected override void OnDisable()
    {
        SpacesTypeController.OnModeChangeStart -= OnModeChangeStart;
        if (fallback is not null) fallback.OnSettled -= TakeStandInInterest;
        fallback = null;
        if (myButton is not null) myButton.OnClick -= SwitchBetweenMySpaces;
        // Emptied so that no target from this visit outlives it; enabling builds the list anew
        // from the data source.
        spacesPositionList.Clear();
        if (spacesDataSource is not null) spacesDataSource.OnMySpacesListChange -= UpdateMySpacePositionList;
    }

    private void Initialize()
    {
        SetupMyButton();
        // May find none, in which case MoveCameraTo flies as in normal mode.
        modeController = Engine.FindObjectOfType<SpacesTypeController>();
        allowSwitching = true;
        spacesDataSource = SpacesOSDataSource.Instance;
        UpdateMySpacePositionList(spacesDataSource.GetSpacesInInterest(Interest));
        spacesDataSource.OnMySpacesListChange += UpdateMySpacePositionList;
    }

    private void SetupMyButton()
    {
        myButton = GetComponent<Button>();
        if (myButton is not null) myButton.OnClick += SwitchBetweenMySpaces;
    }

    /// <summary>
    /// Rebuilds the targets from scratch, keeping only spaces of the current interest. An empty
    /// list still clears the old targets but leaves the button's image as it was and raises
    /// nothing.
    /// </summary>
    public void UpdateMySpacePositionList(List<SpaceWebSocketEntity> spaces)
    {
        spacesPositionList = spaces.Where(s => s.interestId == Interest)
            .Select(s => new Vector3(s.X, s.Y, SpaceObjectUtilities.GetSpaceZPosition(s.uniqueId, s.Z, (s.flags & SpaceEntity.BRIMVALE_SPACE) != 0)))
            .ToList();
        if (spaces.Count == 0) return;
        if (myImage is not null) myImage.Enabled = true;
        SafeRaise.Each(OnButtonEnable, "SpacesNavigator OnButtonEnable");
    }

    public void SwitchBetweenMySpaces()
    {
        if (!allowSwitching || spacesPositionList.Count == 0) return;
        // Locked before the move starts, because MoveCameraTo unlocks it again itself when there
        // is no mover to fly with.
        allowSwitching = false;
        // The list may have shrunk since the last press: with the index at 2 and only two spaces
        // left, the tour restarts at 0.
        if (currentSpace >= spacesPositionList.Count) currentSpace = 0;
        MoveCameraTo(spacesPositionList[currentSpace]);
        ToastMessageController.Instance.ShowMessage(SpacesPhrases.Get(MySpacesPhrase));
        // Wraps round, so three spaces are visited as 0, 1, 2, 0.
        currentSpace = (currentSpace + 1) % spacesPositionList.Count;
    }

    public void CenterScreen()
    {
        MoveCameraTo(new Vector3(0, 0, CameraLimits.CentreViewZoom));
        string phrase = SpacesPhrases.Translate(CenterPhrase), name = Data?.LastInterestName ?? "";
        // An Arabic phrase is shaped and placed after the interest's name; any other phrase comes
        // first and is shown as translated. The name itself is not shaped.
        ToastMessageController.Instance.ShowMessage(phrase.IsArabic() ? $"{name} {SpacesPhrases.Shaped(phrase)}" : $"{phrase} {name}");
    }

    private void MoveCameraTo(Vector3 point)
    {
        // Flights run on the application object, as the scene commands' do.
        Component runner = AppManager.IsInitialize ? AppManager.Instance : this;
        // Remembered because a coroutine has to be stopped on the component that started it, and
        // that may be the application object or this one.
        flightRunner = runner;
        if (modeController is null || !modeController || SpacesTypeController.currentMode == SpacesTypeController.SpcaesMode.NormalMode)
        {
            // The mover reports back through OnSwitchComplete, which unlocks the button. Without a
            // mover no such call will come, so each branch unlocks at once.
            if (NormalModeMove is not null) flight = runner.StartCoroutine(NormalModeMove.Move(point, OnSwitchComplete));
            else allowSwitching = true;
        }
        else if (BuyModeMove is not null) flight = runner.StartCoroutine(BuyModeMove.Move(point, OnSwitchComplete));
        else allowSwitching = true;
    }

    /// <summary>
    /// A mode switch takes the camera over: a flight still waiting to start would fly over the switch, and one under
    /// way is stopped without ever completing, which would hold the button off for the rest of the visit.
    /// </summary>
    private void OnModeChangeStart(SpacesTypeController.SpcaesMode mode)
    {
        if (flight is not null && flightRunner is not null && flightRunner) flightRunner.StopCoroutine(flight);
        flight = null;
        allowSwitching = true;
    }

    private void OnSwitchComplete()
    {
        flight = null;
        allowSwitching = true;
        ForceDataLoading();
    }

    /// <summary>The grid loads the spaces around the camera on its own; nothing more is asked here.</summary>
    public void ForceDataLoading() { }

    protected override void Update()
    {
        // The key is tested first, so the scene is searched only on the frame it goes down, not on
        // every update.
        if (Engine.Input.GetKeyDown("W") && Engine.FindObjectOfType<WarpEffectChangePosition>() is { } warp)
            warp.StartMoveAnimation(new Vector2(1, 0), 20f, 0.8f, 0.8f, true);
    }
}
