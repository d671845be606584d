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
    private InterestsOSDataSource? interestsDataSource;
    private InterestsBoundsOSDataSource? boundsDataSource;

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
        _ = SpacesOSDataSource.Instance;
        _ = PredefinedLogosOSDataSource.Instance;
    }

    protected override void Start()
    {
        Constants.IMAGES_BASE_URL = BridgesHandler.Instance.GetPhotosPath() ?? "";
        StartCoroutine(UpdateHexInterests());
    }

    private IEnumerator UpdateHexInterests()
    {
        var source = interestsDataSource!;
        yield return new WaitUntil(() => source.IsDataReady);
        foreach (var icon in Engine.FindObjectsOfType<HexInteresetIcon>())
        {
            interestIcons.Add(icon);
            source.GetById(icon.MyInfo.ID, interest =>
            {
                if (interest is null) return;
                icon.targetHexColor = icon.targetIconColor = interest.GetBackgroundColor();
                icon.SetTitle(interest.interestName);
                icon.MyInfo.Name = interest.interestName;
            });
        }
        IsDataLoaderReady = true;
        // Raised as it stands: a failing callback ends the raise.
        OnDataLoaderReady?.Invoke();
    }

    // The next interests scene asks the host again.
    protected override void OnDestroy()
    {
        interestsDataSource?.Dispose();
        boundsDataSource?.Dispose();
    }
}
