/*
 * Passes mode changes to the host bridge and reports whether the "all" filter is present; only the
 * change to normal mode removes that filter.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Tells the host the spaces world's exploration mode and owns the one filter the system knows, "all".</summary>
public sealed class FiltersController : Component
{
    public const string FILTER_ALL_SPACE = "all";

    public Filters? filters;
    private BridgesHandler? bridgesHandler;

    /// <summary>
    /// Fetched on first use, so a mode change before Start still reaches the bridge.
    /// </summary>
    private BridgesHandler Bridge => bridgesHandler ??= BridgesHandler.Instance;

    protected override void Start() => bridgesHandler ??= BridgesHandler.Instance;

    public void changeToNormalMode(int mode)
    {
        Bridge.SetSpacesExplorationMode(mode);
        filters?.removeFilter(FILTER_ALL_SPACE);
    }

    public void changeToBuyMode(int mode) => Bridge.SetSpacesExplorationMode(mode);

    public void ChangeToGalleryMode() => Bridge.SetSpacesExplorationMode(2);

    /// <summary>
    /// Presence alone counts: "all" stored as false still gives true, while missing filters give
    /// false.
    /// </summary>
    public bool isAllSpaces() => filters?.isFilterExist(FILTER_ALL_SPACE) == true;

    public bool getIsShowAllSpaces() => isAllSpaces();

    public void ShouldLoadSpaces(bool shouldLoad) { }
}
