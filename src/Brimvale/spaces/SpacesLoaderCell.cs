/*
 * Requests the spaces of one grid square and places the answer in the shared SpacesManger.
 * OnDataRecevied takes the answer but does not place it at once: it posts a PendingPlacement to
 * the dispatcher, whose Place later calls CreateSpaces. That hides what the manager shows in the
 * answered area, adds the new list and attaches posts to interesting spaces. PendingPlacement
 * objects are reused through a stack held by the cell, which relies on running on one thread.
 */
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
    /// <summary>
    /// Grows to the largest number of answers that were waiting at the same time, as a new object
    /// is made just when the stack is empty.
    /// </summary>
    private readonly Stack<PendingPlacement> sparePlacements = new();

    public SpacesLoaderCell(Vector2 center, Vector2 size, SpacesManger spacesManager, int interestId, IAreaRequestCache<SpaceEntity> cache, int spacesCount)
        : base(center, size, interestId, cache)
    {
        this.spacesManager = spacesManager;
        this.spacesCount = spacesCount;
    }

    protected override JObject GetRequest(int interestId, IRequestFilters? filters) =>
        AreaRequests.SpacesWithDepth(interestId, spacesCount, GetArea(), filters?.getFilters());

    /// <summary>
    /// Writes from the same interest, count, area and filters as GetRequest, so a change to one has
    /// to be made in the other.
    /// </summary>
    protected override void WriteRequest(JsonWriter into, int interestId, IRequestFilters? filters, bool asked) =>
        AreaRequests.WriteSpacesWithDepth(into, interestId, spacesCount, GetArea(), filters?.getFilters(), asked);

    /// <summary>
    /// A null answer, or one that arrives in buy mode, is dropped and leaves the shown spaces as
    /// they are.
    /// </summary>
    protected override void OnDataRecevied(List<SpaceEntity>? data, bool wasCached)
    {
        if (data is null || SpacesTypeController.currentMode == SpacesTypeController.SpcaesMode.BuyMode) return;
        if (FennickLogger.IsInitialize)
        {
            var logger = FennickLogger.Instance;
            logger.RegisterLoadedSpaces(data.Count);
            // Interesting spaces are counted for fresh answers alone, so a cached one does not
            // count them twice.
            if (!wasCached) logger.RegisterCoolSpaces(data.Count(s => s.isInteresting));
        }
        // Read now and carried along, because the cell may have moved on to another area by the
        // time the placement runs.
        var area = AnsweredArea;
        Engine.Current.Dispatcher.Post(PendingPlacement.For(this, data, area));
    }

    /// <summary>
    /// An answer's spaces waiting for the next queue drain to be placed, kept for the next answer once placed: every
    /// cell of the grid is answered again at each move. Answers come on the main thread.
    /// </summary>
    private sealed class PendingPlacement
    {
        private readonly Stack<PendingPlacement> spare;
        /// <summary>
        /// Made once per object, so reuse costs no new delegate for each answer.
        /// </summary>
        private readonly Action place;
        private SpacesLoaderCell cell = null!;
        private List<SpaceEntity> list = null!;
        private Rect area;

        private PendingPlacement(Stack<PendingPlacement> spare)
        {
            this.spare = spare;
            place = Place;
        }

        public static Action For(SpacesLoaderCell cell, List<SpaceEntity> list, Rect area)
        {
            var spare = cell.sparePlacements;
            var pending = spare.Count > 0 ? spare.Pop() : new PendingPlacement(spare);
            pending.cell = cell;
            pending.list = list;
            pending.area = area;
            return pending.place;
        }

        private void Place()
        {
            // The values are copied out before the object goes back on the stack, since
            // CreateSpaces could lead to it being taken again. Clearing the fields keeps a spare
            // object from holding on to an old list.
            var (to, spaces, where) = (cell, list, area);
            cell = null!;
            list = null!;
            spare.Push(this);
            to.CreateSpaces(spaces, where);
        }
    }

    private void CreateSpaces(List<SpaceEntity> list, Rect area)
    {
        // The scene may have changed while the placement was queued.
        if (ScenesHandler.getCurrentSceneName() != Constants.SCENE_SPACES) return;
        // Hiding must come before adding; the other way round, the spaces just added would be
        // hidden too.
        spacesManager.HideSpacesInsideArea(area);
        spacesManager.AddSpaces(list, spacesManager.addTags);
        if (!PerSpacePostsDataLoader.IsInitialize) return;
        var posts = PerSpacePostsDataLoader.Instance;
        foreach (var space in list)
        {
            if (space.lastPostInfo is null || !space.isInteresting) continue;
            // A space the manager has no object for is skipped, and no post is fetched for it.
            if (spacesManager.GetSpaceObject(space.uniqueId) is { } shown)
                shown.Post = posts.FetchPost(space, space.dominantColor, space.coolness == 2);
        }
    }
}
