using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Keeps a list of pooled objects around the camera: activates them when zooming stops, and gives the ones left far
/// outside the view back to the scene's node pool.
/// </summary>
public sealed class ObjectActivator : Component
{
    public int MaxCheckPerFrame = 10;
    public float RemoveItemsFactor = 0.7f;
    public bool activateAll = true;
    public List<SceneObject> activatorItems = new();
    public List<long> LoadedItemsID = new();
    public float LoadedDataDistance;
    public float CheckInterval;
    public int checkCounter;
    public int activatorSize;
    private MoveAndZoom? rig;
    private readonly List<SceneObject> outside = new();

    protected override void Start()
    {
        if (MaxCheckPerFrame != 0) CheckInterval = 1f / MaxCheckPerFrame;
        if (!MoveAndZoom.IsInitialize) return;
        rig = MoveAndZoom.Instance;
        rig.OnStopedZooming += OnStoppedZooming;
    }

    protected override void OnDestroy()
    {
        if (rig is not null) rig.OnStopedZooming -= OnStoppedZooming;
        rig = null;
    }

    protected override void Update() => activatorSize = activatorItems.Count;

    private void OnStoppedZooming()
    {
        foreach (var item in activatorItems)
            if (item) item.SetActive(true);
    }

    public void AddItems(Action<List<long>, SceneObject> addId, IEnumerable<SceneObject?> items)
    {
        foreach (var item in items)
        {
            if (item is null || !item) continue;
            addId(LoadedItemsID, item);
            activatorItems.Add(item);
            item.SetActive(true);
        }
    }

    /// <summary>
    /// Objects outside the square of side <see cref="RemoveItemsFactor"/> × <paramref name="dataSize"/> × 2 around the
    /// camera rectangle's centre go back to the pool; the given centre is not used.
    /// </summary>
    public void clearNotActiveObjectsInList(float centerX, float centerY, float dataSize)
    {
        float side = RemoveItemsFactor * dataSize * 2f;
        var centre = BaseCamera.CameraRect.center;
        var square = new Rect(centre.X - side / 2f, centre.Y - side / 2f, side, side);
        LoadedDataDistance = side / 2f;
        outside.Clear();
        foreach (var item in activatorItems)
        {
            if (!item) continue;
            var p = item.Transform.Position;
            if (!square.Contains(new System.Numerics.Vector2(p.X, p.Y))) outside.Add(item);
        }
        // Unlisted as they go: a pooled copy left on the list would be switched on again by the next zoom stop.
        RemoveItems(outside, true);
        outside.Clear();
    }

    public void RemoveItems(List<SceneObject> list, bool returnToPool)
    {
        foreach (var item in list)
        {
            activatorItems.Remove(item);
            if (returnToPool) ReturnToPool(item);
        }
    }

    public void RemoveItem(SceneObject item) => activatorItems.Remove(item);

    public void RemoveAllObject()
    {
        foreach (var item in activatorItems) ReturnToPool(item);
        activatorItems.Clear();
        LoadedItemsID.Clear();
    }

    public SceneObject? GetObjectFromItemList(Predicate<SceneObject> condition) => activatorItems.Find(condition);

    public void ActivateItems(bool on)
    {
        activateAll = on;
        foreach (var item in activatorItems)
            if (item) item.SetActive(true);
    }

    /// <summary>The spaces manager's size check, with its middle three quarters of the way to the far limit.</summary>
    public bool SizeCheck(float sizeFactor) => SpacesManger.SizeCheck(sizeFactor, 0.75f);

    public bool shouldShowObject() => true;

    // The pool of this scene only: the last one made may have gone with an earlier scene.
    private void ReturnToPool(SceneObject item)
    {
        if (!item) return;
        if (NodePool.instance is { } pool && pool && pool.Engine == Engine) pool.addtoPool(item);
        else item.SetActive(false);
    }
}
