namespace Brimvale.Platform;

/// <summary>Fades, locks or lets clicks through everything under its object, nested groups multiplying.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the walk up: groups above this one do not apply.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaAt(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                a *= g.alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    public static bool InteractableAt(SceneObject o) => AllAllow(o, blocking: false);

    public static bool BlocksRaycastsAt(SceneObject o) => AllAllow(o, blocking: true);

    // Walks the groups from the object upwards: the first that says no decides.
    private static bool AllAllow(SceneObject o, bool blocking)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                if (!(blocking ? g.BlocksRaycasts : g.Interactable)) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
