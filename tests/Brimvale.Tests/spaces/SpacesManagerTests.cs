/*
 * Tests a spaces manager made here, apart from the scene's own, against the pool, camera and
 * filter objects that entering the spaces scene provides. The manager keeps records by id and
 * borrows an object from SpacesPool for each; removal hands the objects back, so several tests
 * count the free ones. Visibility also depends on the shared camera zoom, which its test sets
 * before adding spaces.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>The manager and pool in the spaces scene, with no server to answer the grid.</summary>
public sealed class SpacesManagerTests : AppTest
{
    /// <summary>
    /// The initialiser runs before the constructor body, so the manager exists before the scene and
    /// its pool are entered.
    /// </summary>
    private readonly SpacesManger manager = new();

    public SpacesManagerTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// The defaults give a space that shows and is not own; each test overrides just the value it
    /// is about.
    /// </summary>
    private static SpaceEntity Space(long id, float size = 0.5f, long flags = 128, bool own = false, long x = 0) =>
        new() { spaceID = id, uniqueId = id, sizeFactor = size, flags = flags, isMySpace = own, x = x, z = -150 };

    private bool Shown(long id) => manager.GetSpaceObject(id)!.SceneObject.ActiveSelf;

    [Fact]
    public void A_registered_id_keeps_its_record_and_the_brand_space_is_made_once()
    {
        var first = Space(1);
        manager.AddSpaces([first, Space(16, flags: 144)]);
        manager.AddSpaces([Space(1, size: 1f), Space(17, flags: 144)]);
        // Compared by reference: the second record with id 1 and size 1 must neither replace nor
        // copy over the first.
        Assert.Same(first, manager.GetSpace(1));
        Assert.Null(manager.GetSpace(17));
        manager.RemoveAllSpaces();
        manager.AddSpaces([Space(18, flags: 144)]);
        // The once-only rule outlasts RemoveAllSpaces, so space 18 is refused even though the
        // manager was just emptied.
        Assert.Equal(0, manager.SpacesNumber);
    }

    [Fact]
    public void Removal_by_area_spares_own_spaces_and_always_reports()
    {
        var reports = new List<List<long>>();
        manager.OnSpacesIdsRemoved += reports.Add;
        manager.AddSpaces([Space(1, x: 5), Space(2, own: true, x: 500), Space(3, x: 600)]);
        var area = new Rect(-10, -10, 20, 20);
        // The area spans -10 to 10 on both axes and is what to keep: x = 5 lies inside, 500 is
        // outside but own, so 600 alone goes.
        manager.RemoveSpaces(area, false);
        Assert.Equal([3L], reports[^1]);
        Assert.NotNull(manager.GetSpace(2));
        manager.RemoveSpaces(area, false);
        Assert.Empty(reports[^1]);
        int free = SpacesPool.Instance!.getPoolSize();
        manager.RemoveAllSpaces();
        // Spaces 1 and 2 were still held, so two objects return to the pool.
        Assert.Equal(free + 2, SpacesPool.Instance.getPoolSize());
        // Two reports came from the two area removals; removing all spaces raises none.
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void Visibility_follows_size_activity_and_social_scale()
    {
        BaseCamera.baseZoom.SetZoom(-CameraLimits.minZoom);
        manager.AddSpaces([Space(1, size: 0.19f), Space(2, size: 0.2f), Space(3, flags: 0), Space(4, flags: 0, own: true), Space(5, size: 0.454f), Space(6, size: 0.455f)]);
        // At this zoom size 0.19 is hidden and 0.2 shows. Flags of 0 hide space 3 but not space 4,
        // which is own.
        Assert.Equal([false, true, false, true, true, true], new long[] { 1, 2, 3, 4, 5, 6 }.Select(Shown));
        manager.SetSocialScaleState(false);
        // Switching social scale off moves the size limit up to between 0.454 and 0.455, so space
        // 5 disappears.
        Assert.Equal([false, true], new long[] { 5, 6 }.Select(Shown));
        manager.SetSocialScaleState(true);
        BaseCamera.baseZoom.SetZoom(-CameraLimits.maxZoom);
        manager.AddSpaces([Space(7, size: 0.05f)]);
        // At the other end of the zoom range even 0.05 shows, and space 1, hidden before, is shown
        // without being added again.
        Assert.True(Shown(1) && Shown(7));
        manager.ActiveSpaces(false);
        Assert.Equal([false, true], new long[] { 2, 4 }.Select(Shown));
    }

    [Fact]
    public void The_pool_grows_past_its_first_objects_and_keeps_them()
    {
        var pool = SpacesPool.Instance!;
        int made = pool.getPoolSize();
        Assert.Equal(175, made);
        // One space more than the pool has free, 176 against 175, forces it to make another
        // object.
        manager.AddSpaces(Enumerable.Range(1, made + 1).Select(i => Space(i, x: i)).ToList());
        Assert.Equal(0, pool.getPoolSize());
        manager.RemoveAllSpaces();
        Assert.Equal(made + 1, pool.getPoolSize());
    }

    [Fact]
    public void A_bound_object_stands_where_the_rules_place_it_and_frees_its_logo_slot_when_recycled()
    {
        manager.AddSpaces([Space(1, x: 40)]);
        var o = manager.GetSpaceObject(1)!;
        Assert.Equal(SpaceObjectUtilities.GetEntityPosition(o.SpaceEntity!), o.Transform.Position);
        Assert.Equal(1.325f, o.Transform.LocalScale.X, 4);
        manager.RemoveAllSpaces();
        Assert.True(o.Recyclable);
    }

    [Fact]
    public void Filters_and_the_normal_mode_switch()
    {
        var filters = Engine.FindObjectOfType<Filters>()!;
        var controller = Engine.FindObjectOfType<FiltersController>()!;
        filters.setFilter("k", 10);
        filters.setFilter(FiltersController.FILTER_ALL_SPACE, true);
        filters.setFilter("k", 11);
        filters.removeFilter("missing");
        // Setting "k" again changes its value but not its place, and removing an unknown key does
        // nothing.
        Assert.Equal(["k", "all"], filters.getFilters().Properties().Select(p => p.Name));
        Assert.True(controller.isAllSpaces());
        controller.changeToNormalMode(0);
        Assert.False(controller.getIsShowAllSpaces());
        Assert.Equal(0, Bridge.CallsOf("SetSpacesExplorationMode").Last()[0]);
        var request = AreaRequests.SpacesWithDepth(3, 20, new Rect(-12.7f - 12.5f, 30.2f - 12.5f, 25, 25), filters.getFilters());
        Assert.Equal(["req_cmd", "x", "y", "z", "r", "interest", "limit", "with_depth", "k"], request.Properties().Select(p => p.Name));
        // The rectangle's centre is (-12.7, 30.2) and its half width 12.5. All three are cut
        // towards zero, so x is -12 and not -13. The "all" filter is gone after the mode change,
        // leaving "k" as the last key.
        Assert.Equal((-12, 30, 12, 11), ((int)request["x"]!, (int)request["y"]!, (int)request["r"]!, (int)request["k"]!));
    }
}
