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
        Walk(o, g => { a *= g.alpha; return true; });
        return a;
    }

    public static bool InteractableAt(SceneObject o)
    {
        bool ok = true;
        Walk(o, g => ok = g.Interactable);
        return ok;
    }

    public static bool BlocksRaycastsAt(SceneObject o)
    {
        bool ok = true;
        Walk(o, g => ok = g.BlocksRaycasts);
        return ok;
    }

    // Visits groups from the object upwards while the visitor returns true.
    private static void Walk(SceneObject o, Func<CanvasGroup, bool> visit)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                if (!visit(g) || g.IgnoreParentGroups) return;
            }
        }
    }
}
