/*
 * Keeps one pooled scene object per space id and switches each on or off whenever the camera, the
 * data or a display setting changes. Added entities borrow an entry from the pool, and removal
 * strips its tags and hands it back. Initialize hooks the camera's zoom and move events; those
 * handlers, the setters and every add end in SetAllEntityVisibility, which asks IsShown about each
 * entry. The dictionary is the shared state behind all of this, so an id missing from it is simply
 * skipped by lookups, activation and removal.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The spaces a loader delivered, as pooled objects keyed by space id; decides which are shown from the camera's
/// height, the space's size, its activity and its social scale.
/// </summary>
public sealed class SpacesManger : IGraySpacesManager
{
    public SpacesPool? spacesPool;
    public bool activateAll;
    public bool addTags;
    public bool ParkedSpacesState;
    public bool SocialScaleState = true;
    public bool NoPostSpaceInView;
    public bool BrimvaleSpaceCreated;
    private FiltersController? filtersController;
    private readonly Dictionary<long, SpacesMangerEntity> spaces = new();
    /// <summary>
    /// Ids picked by the removal by area; cleared and refilled on each such call, so its content
    /// means nothing between calls.
    /// </summary>
    private readonly List<long> removed = new();
    private readonly List<long> raised = new();
    /// <summary>
    /// True while listeners of the removal by area are running, which tells a nested removal that
    /// the kept list is already lent out.
    /// </summary>
    private bool raising;

    /// <summary>Raised after a removal with the ids taken away.</summary>
    public event Action<List<long>>? OnSpacesIdsRemoved;

    public int SpacesNumber => spaces.Count;

    public List<long> SpaceInViewIDs => throw new NotImplementedException();

    public FiltersController? FiltersController => filtersController;

    /// <summary>
    /// Call once per manager: each call subscribes to the camera events again, and a second
    /// subscription would run every visibility pass twice.
    /// </summary>
    public void Initialize(FiltersController? filtersController, bool addTags)
    {
        this.filtersController = filtersController;
        this.addTags = addTags;
        BaseCamera.baseZoom.OnZoomed += OnZoomed;
        BaseCamera.baseMove.OnMove += OnMove;
        BridgesHandler.Instance.GetLowSocialScaleFilter();
    }

    public SpaceEntity[] GetAllSpaces()
    {
        var all = new SpaceEntity[spaces.Count];
        int i = 0;
        foreach (var entry in spaces.Values) all[i++] = entry.spaceEntity!;
        return all;
    }

    public SpaceEntity? GetSpace(long id) => spaces.TryGetValue(id, out var entry) ? entry.spaceEntity : null;

    public SpaceObject? GetSpaceObject(long id) => spaces.TryGetValue(id, out var entry) ? entry.spaceObject : null;

    public void AddSpaces(List<SpaceEntity> list) => AddSpaces(list, addTags);

    public void AddSpaces(List<SpaceEntity> list, bool spawnTag)
    {
        foreach (var space in list)
        {
            if (space is null) continue;
            // A known id keeps its entry and its entity; only its object is switched on, and the
            // visibility pass at the end then decides on it again.
            if (spaces.ContainsKey(space.spaceID))
            {
                ActivateSpace(space.spaceID);
                continue;
            }
            // At most one brand space is taken: the flag is set by the first, and later ones under
            // other ids are skipped.
            if (space.IsBrimvaleSpace)
            {
                if (BrimvaleSpaceCreated) continue;
                BrimvaleSpaceCreated = true;
            }
            var pool = spacesPool ?? SpacesPool.Instance ?? throw new InvalidOperationException("no spaces pool in the scene");
            var entry = pool.GetPooledObject();
            entry.spaceEntity = space;
            space.resetLogoURL();
            entry.spaceObject.UpdateData();
            if (spawnTag && space.isMySpace)
                Brimvale.TagSystem.SpaceTagManager.Instance.AddSpaceTag(space, entry.spaceObject.SpaceBounds, entry.sceneObject.Transform);
            spaces[space.spaceID] = entry;
        }
        // Adding spaces overrides an earlier ActiveSpaces(false), so everything held becomes
        // eligible again, not just the new entries.
        activateAll = true;
        SetAllEntityVisibility();
    }

    public void ActivateSpace(long id)
    {
        if (spaces.TryGetValue(id, out var entry) && entry.sceneObject) entry.sceneObject.SetActive(true);
    }

    public void RemoveSpace(long id)
    {
        // The user's own spaces are refused here, so both bulk removals, which go through this
        // method, leave them standing.
        if (!spaces.TryGetValue(id, out var entry) || entry.spaceEntity?.isMySpace == true) return;
        ReturnToPool(entry);
        spaces.Remove(id);
    }

    public void RemoveSpaces(IEnumerable<long> ids)
    {
        // Copied before the first removal, because the ids are walked here and then handed to the
        // listeners, and a lazy sequence drawn from this manager's data could change in between.
        var given = new List<long>(ids);
        foreach (var id in given) RemoveSpace(id);
        SafeRaise.Each(OnSpacesIdsRemoved, given, "SpacesManger OnSpacesIdsRemoved");
    }

    /// <summary>
    /// Removes the spaces whose raw position lies in the area when inside is true, or those lying
    /// outside it when false. Own spaces and the brand space stay either way. Listeners are told
    /// even when nothing matched, with an empty list.
    /// </summary>
    public void RemoveSpaces(Rect area, bool inside)
    {
        removed.Clear();
        foreach (var (id, entry) in spaces)
        {
            if (entry.spaceEntity is not { } space || space.isMySpace || space.IsBrimvaleSpace) continue;
            if (area.Contains(space.GetRawWorldPosition()) == inside) removed.Add(id);
        }
        foreach (var id in removed) RemoveSpace(id);
        if (OnSpacesIdsRemoved is not null)
        {
            // The ids are lent to the listeners for the call, in a list kept for it; one raised from inside a
            // listener gets a list of its own.
            bool nested = raising;
            var lent = nested ? new List<long>() : raised;
            lent.Clear();
            lent.AddRange(removed);
            raising = true;
            try { SafeRaise.Each(OnSpacesIdsRemoved, lent, "SpacesManger OnSpacesIdsRemoved"); }
            finally { raising = nested; }
        }
    }

    public void UpdateSpace(SpaceEntity space)
    {
        if (spaces.ContainsKey(space.spaceID)) RemoveSpace(space.spaceID);
        AddSpaces([space], addTags);
    }

    public void ActiveSpaces(bool on)
    {
        activateAll = on;
        SetAllEntityVisibility();
    }

    public void SetNoPostSpacesState(bool on)
    {
        ParkedSpacesState = on;
        SetAllEntityVisibility();
    }

    public void SetSocialScaleState(bool on)
    {
        SocialScaleState = on;
        SetAllEntityVisibility();
    }

    /// <summary>
    /// Unlike RemoveSpace this takes own spaces too, and it raises no removal event.
    /// </summary>
    public void RemoveAllSpaces()
    {
        foreach (var entry in spaces.Values) ReturnToPool(entry);
        spaces.Clear();
    }

    public List<SpaceEntity> GetSpacesInView() => GetSpacesInView(new List<SpaceEntity>());

    /// <summary>The spaces in view, into a list the caller keeps (emptied first).</summary>
    public List<SpaceEntity> GetSpacesInView(List<SpaceEntity> list)
    {
        list.Clear();
        var view = BaseCamera.CameraRect;
        foreach (var entry in spaces.Values)
        {
            if (entry.spaceEntity is { } space && InView(view, space)) list.Add(space);
        }
        return list;
    }

    public void HideSpacesInsideArea(Rect area) => (spacesPool ?? SpacesPool.Instance)?.HideSpacesInsideArea(area);

    public void MoveSpaces(Vector2 offset)
    {
        var shift = new Vector3(offset, 0f);
        foreach (var entry in spaces.Values) entry.sceneObject.Transform.Position += shift;
    }

    /// <summary>
    /// True for an entry without a last post when the camera is more than 25 away from the plane
    /// and the last check found some post in view.
    /// </summary>
    public bool NoPostSpace(SpacesMangerEntity entry) =>
        BaseCamera.Depth < -25f && entry.spaceEntity?.lastPostInfo is null && !NoPostSpaceInView;

    public void SetAllEntityVisibility()
    {
        foreach (var entry in spaces.Values) SetEntityVisibility(entry);
    }

    public void SetEntityVisibility(SpacesMangerEntity entry)
    {
        if (entry.sceneObject is null || !entry.sceneObject) return;
        entry.sceneObject.SetActive(IsShown(entry.spaceEntity));
    }

    /// <summary>Whether a space of this size factor is big enough to show at the camera's height.</summary>
    public static bool SizeCheck(float sizeFactor, float middle = 0.5f)
    {
        float near = CameraLimits.maxZoom, far = CameraLimits.minZoom;
        float mid = near + (far - near) * middle;
        float h = -BaseCamera.Depth;
        return (int)(2f * InvLerp(0.1f, 0.2f, sizeFactor)) >= (int)(2f * InvLerp(near, mid, h));
    }

    private bool IsShown(SpaceEntity? space)
    {
        if (space is null || space.isMySpace || space.IsBrimvaleSpace) return true;
        // Each switch set to true waives its own test: ParkedSpacesState lets inactive spaces
        // through, SocialScaleState lets low social scales through. The size test has no such
        // switch.
        return (ParkedSpacesState || space.isActiveSpace)
            && activateAll
            && (SocialScaleState || SpaceObjectUtilities.GetSocialScale(space.sizeFactor) > SpaceObjectUtilities.SOCIAL_SCALE_THRESHOLD)
            && SizeCheck(space.sizeFactor);
    }

    private void OnZoomed(MoveAndZoom.ZoomType type, float delta)
    {
        NoPostSpaceInView = !AnyPostInView();
        SetAllEntityVisibility();
    }

    private void OnMove()
    {
        // Once no post is in view, moving neither checks again nor refreshes visibility; the next
        // zoom does both.
        if (NoPostSpaceInView) return;
        NoPostSpaceInView = !AnyPostInView();
        SetAllEntityVisibility();
    }

    private bool AnyPostInView()
    {
        var view = BaseCamera.CameraRect;
        foreach (var entry in spaces.Values)
        {
            if (entry.spaceEntity is { lastPostInfo: not null } space && InView(view, space)) return true;
        }
        return false;
    }

    /// <summary>
    /// Tests a single point, so a space whose position is just outside the view counts as out even
    /// if part of it would overlap.
    /// </summary>
    private static bool InView(Rect view, SpaceEntity space)
    {
        var p = SpaceObjectUtilities.GetEntityPosition(space);
        return view.Contains(new Vector2(p.X, p.Y));
    }

    private void ReturnToPool(SpacesMangerEntity entry)
    {
        spacesPool ??= SpacesPool.Instance;
        // Tags go before the entry is pooled, since its object will next stand for another space
        // and would carry them along.
        if (entry.sceneObject && Brimvale.TagSystem.SpaceTagManager.IsInitialize)
            Brimvale.TagSystem.SpaceTagManager.Instance.RemoveSpaceTags(entry.sceneObject.Transform);
        spacesPool?.addtoPool(entry);
    }

    /// <summary>
    /// With equal ends there is no range to divide by, so the result becomes a plain step: 1 from
    /// that value up, otherwise 0.
    /// </summary>
    private static float InvLerp(float a, float b, float v) => b == a ? (v >= b ? 1f : 0f) : Mathf.Clamp01((v - a) / (b - a));
}
