using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>One square of the spaces grid: asks for its spaces and hands them to the grid's manager.</summary>
public sealed class SpacesLoaderCell : LoaderCell<SpaceEntity>
{
    private readonly SpacesManger spacesManager;
    private readonly int spacesCount;

    public SpacesLoaderCell(Vector2 center, Vector2 size, SpacesManger spacesManager, int interestId, IAreaRequestCache<SpaceEntity> cache, int spacesCount)
        : base(center, size, interestId, cache)
    {
        this.spacesManager = spacesManager;
        this.spacesCount = spacesCount;
    }

    protected override JObject GetRequest(int interestId, IRequestFilters? filters) =>
        AreaRequests.SpacesWithDepth(interestId, spacesCount, GetArea(), filters?.getFilters());

    protected override void WriteRequest(JsonWriter into, int interestId, IRequestFilters? filters, bool asked) =>
        AreaRequests.WriteSpacesWithDepth(into, interestId, spacesCount, GetArea(), filters?.getFilters(), asked);

    protected override void OnDataRecevied(List<SpaceEntity>? data, bool wasCached)
    {
        if (data is null || SpacesTypeController.currentMode == SpacesTypeController.SpcaesMode.BuyMode) return;
        if (FennickLogger.IsInitialize)
        {
            var logger = FennickLogger.Instance;
            logger.RegisterLoadedSpaces(data.Count);
            if (!wasCached) logger.RegisterCoolSpaces(data.Count(s => s.isInteresting));
        }
        var area = AnsweredArea;
        Engine.Current.Dispatcher.Post(() => CreateSpaces(data, area));
    }

    private void CreateSpaces(List<SpaceEntity> list, Rect area)
    {
        if (ScenesHandler.getCurrentSceneName() != Constants.SCENE_SPACES) return;
        spacesManager.HideSpacesInsideArea(area);
        spacesManager.AddSpaces(list, spacesManager.addTags);
        if (!PerSpacePostsDataLoader.IsInitialize) return;
        var posts = PerSpacePostsDataLoader.Instance;
        foreach (var space in list)
        {
            if (space.lastPostInfo is null || !space.isInteresting) continue;
            if (spacesManager.GetSpaceObject(space.uniqueId) is { } shown)
                shown.Post = posts.FetchPost(space, space.dominantColor, space.coolness == 2);
        }
    }
}
