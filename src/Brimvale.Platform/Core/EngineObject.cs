using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null, so cached references
/// never have to be cleared by hand.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed;
        bool bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{Name} ({GetType().Name})";

    // Static conveniences that forward to the current engine, so components read naturally.
    public static void Destroy(EngineObject? obj) => Engine.Current.Destroy(obj);
    public static void DontDestroyOnLoad(EngineObject obj) => Engine.Current.Scenes.KeepAcrossLoads(obj);
    public static SceneObject Instantiate(Template template, Transform? parent = null) => Engine.Current.Instantiate(template, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);
}
