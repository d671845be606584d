using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Brings the host's interests onto the globe's icons, then declares itself ready; commands that outlive a scene
/// change wait for that to reach the icons.
/// </summary>
public sealed class InterestsDataLoader : Component
{
    public readonly List<HexInteresetIcon> interestIcons = new();
    private CameraController? cameraController;
    private InterestsOSDataSource? interestsDataSource;
    private SpacesOSDataSource? mySpacesDataSource;
    private InterestsBoundsOSDataSource? boundsDataSource;
    // Taken so the host reads the logos with the rest; not used here.
    private PredefinedLogosOSDataSource? logosDataSource;

    public bool IsDataLoaderReady { get; private set; }

    /// <summary>Called once, when the loader becomes ready; callers remove their own callbacks.</summary>
    public Action? OnDataLoaderReady { get; set; }

    /// <summary>The first icon of that interest (low 32 bits compared); none before the loader is ready.</summary>
    public HexInteresetIcon? this[long id] =>
        IsDataLoaderReady ? interestIcons.FirstOrDefault(icon => icon.MyInfo.ID == (int)id) : null;

    protected override void Awake()
    {
        interestsDataSource = InterestsOSDataSource.Instance;
        boundsDataSource = InterestsBoundsOSDataSource.Instance;
        mySpacesDataSource = SpacesOSDataSource.Instance;
        logosDataSource = PredefinedLogosOSDataSource.Instance;
    }

    protected override void Start()
    {
        Constants.IMAGES_BASE_URL = BridgesHandler.Instance.GetPhotosPath() ?? "";
        cameraController = Engine.FindObjectOfType<CameraController>();
        StartCoroutine(UpdateHexInterests());
    }

    private IEnumerator UpdateHexInterests()
    {
        var source = interestsDataSource!;
        yield return new WaitUntil(() => source.IsDataReady);
        source.List(_ => { });
        foreach (var icon in Engine.FindObjectsOfType<HexInteresetIcon>())
        {
            if (!icon.IsActiveAndEnabled) continue;
            interestIcons.Add(icon);
            source.GetById(icon.MyInfo.ID, interest =>
            {
                if (interest is null) return;
                icon.targetHexColor = icon.targetIconColor = interest.GetBackgroundColor();
                icon.LoadIconImage(interest.getInterestIconUrl(), interest.logoLastChanged);
                icon.SetTitle(interest.interestName);
                icon.MyInfo.Name = interest.interestName;
            });
        }
        IsDataLoaderReady = true;
        // Raised as it stands: a failing callback ends the raise.
        OnDataLoaderReady?.Invoke();
    }

    /// <summary>The flat view: one pooled flat icon per interest, in list order, then ready.</summary>
    public IEnumerator LoadInterests()
    {
        var source = interestsDataSource!;
        yield return new WaitUntil(() => source.IsDataReady);
        List<Interest>? interests = null;
        source.List(list => interests = list);
        if (interests is not null) StartCoroutine(PlaceFlatIcons(interests));
    }

    private IEnumerator PlaceFlatIcons(List<Interest> interests)
    {
        var own = mySpacesDataSource!;
        yield return new WaitUntil(() => own.IsDataReady);
        foreach (var interest in interests)
        {
            var pooled = NodePool.instance?.GetPooledObject();
            if (pooled is null) continue;
            var icon = pooled.GetComponentInChildren<InterestIcon>(true);
            if (icon is null) continue;
            icon.SetInterestData(interest, GetMySpacesCount(interest));
            pooled.SetActive(true);
            icon.SceneObject.SetActive(true);
        }
        IsDataLoaderReady = true;
        OnDataLoaderReady?.Invoke();
    }

    /// <summary>How many of the user's own spaces belong to the interest; 0 while the source holds no list.</summary>
    public int GetMySpacesCount(Interest interest)
    {
        int count = 0;
        mySpacesDataSource?.List(s => s.interestId == interest.ID, list => count = list.Count);
        return count;
    }

    /// <summary>Limits the camera's moves to the interests world grown by a margin of 2 on every side.</summary>
    public IEnumerator SetInterestsBounds()
    {
        var source = boundsDataSource!;
        yield return new WaitUntil(() => source.IsDataReady);
        source.GetById(0, bounds =>
        {
            if (cameraController) cameraController!.UpdateLimits(bounds.xMin - 2, bounds.xMax + 2, bounds.yMin - 2, bounds.yMax + 2);
        });
    }

    // The next interests scene asks the host again.
    protected override void OnDestroy()
    {
        interestsDataSource?.Dispose();
        boundsDataSource?.Dispose();
    }
}
