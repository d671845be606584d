using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Draws one layer's records as tinted quads, in place of the layer camera's picture: a root scaled from the layer's
/// frame into the main camera's carries one cluster object per record, faded with the layer's opacity.
/// </summary>
public sealed class GrayLayerView : Component
{
    public GrayWorldLayerLoader? loader;
    public GrayWorldLayersController.GreyWorldLayer? layer;
    public float depth;

    private SceneObject? root;
    private readonly Dictionary<long, (GrayWorldCluster view, long x, long y)> shown = new();
    private readonly Stack<GrayWorldCluster> free = new();
    private readonly HashSet<long> seen = new();
    private readonly List<long> gone = new();

    protected override void LateUpdate()
    {
        if (loader?.entityManager is not { } store || layer is null) return;
        root ??= new SceneObject(Engine, "GrayLayerRoot");
        float m = loader.GetLoadMultipiler();
        var origin = loader.layerOrigin.Offset / m - MainFloatOrigin.CurrentOffset;
        root.Transform.Position = new Vector3((float)origin.x, (float)origin.y, depth);
        root.Transform.LocalScale = new Vector3(1f / m, 1f / m, 0.001f);

        float alpha = layer.Opacity;
        seen.Clear();
        if (loader.spacesMode)
        {
            // The spaces themselves are pooled objects; their camera's picture fades on the layer's quad.
            if (loader.layerRenderer?.Material is { } picture) picture.Color = new Color(1f, 1f, 1f, alpha);
            if (loader.layerRenderer is { } quad) quad.Enabled = alpha > 0f;
        }
        else if (loader.layerRenderer is { } heat) heat.Enabled = false;
        // Clusters are only shown outside the spaces layer, whose records the cluster manager holds.
        if (!loader.spacesMode && alpha > 0f && store is GraySpaceManager clusters)
        {
            int cap = GrayWorldLayerLoader.maxClusters;
            foreach (var s in clusters.Spaces)
            {
                if (seen.Count >= cap) break;
                seen.Add(s.spaceID);
                Show(s, alpha);
            }
        }
        gone.Clear();
        foreach (var id in shown.Keys)
            if (!seen.Contains(id)) gone.Add(id);
        foreach (var id in gone)
        {
            var view = shown[id].view;
            view.SceneObject.SetActive(false);
            free.Push(view);
            shown.Remove(id);
        }
    }

    private void Show(SpaceEntity s, float alpha)
    {
        if (!shown.TryGetValue(s.spaceID, out var entry) || !ReferenceEquals(entry.view.spaceEntity, s) || entry.x != s.x || entry.y != s.y)
        {
            var view = entry.view ?? (free.Count > 0 ? free.Pop() : Create());
            view.spaceEntity = s;
            view.SceneObject.SetActive(true);
            view.UpdateData();
            if (view.meshRendrer?.Material is { } fresh) fresh.Blend = BlendMode.Alpha;
            entry = (view, s.x, s.y);
            shown[s.spaceID] = entry;
        }
        if (entry.view.meshRendrer?.Material is { } material)
        {
            var c = s.dominantColor;
            material.Color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    private GrayWorldCluster Create()
    {
        var o = Primitives.CreateObject(Engine, PrimitiveType.Quad, "GrayEntity");
        o.Transform.SetParent(root!.Transform, false);
        var cluster = o.AddComponent<GrayWorldCluster>();
        cluster.meshRendrer = o.GetComponent<MeshRenderer>();
        cluster.material = new Material { Lit = false, Blend = BlendMode.Alpha };
        return cluster;
    }
}
