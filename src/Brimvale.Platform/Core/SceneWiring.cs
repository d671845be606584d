/*
 * Inspects a built scene by reflection and reports what is absent as text. EmptyFields takes each
 * component, inactive ones included, gets its marked members from a cache, reads their values and
 * lets Emptiness give a reason or null. MissingComponents compares types alone and reads no
 * members.
 */
using System.Collections;
using System.Reflection;

namespace Brimvale.Platform;

/// <summary>What a built scene lacks: marked fields left empty and components that should be there but are not.</summary>
public static class SceneWiring
{
    /// <summary>"Object/Component.field: why" for every <see cref="SetInSceneAttribute"/> member that is empty.</summary>
    public static List<string> EmptyFields(Engine engine)
    {
        var problems = new List<string>();
        foreach (var component in engine.FindObjectsOfType<Component>(includeInactive: true))
        {
            foreach (var (member, mark) in MarkedMembers(component.GetType()))
            {
                if (mark.OnlyWhenEnabled && !component.IsActiveAndEnabled) continue;
                if (Emptiness(ValueOf(member, component)) is { } why)
                    problems.Add($"{PathOf(component.SceneObject)}/{component.GetType().Name}.{member.Name}: {why}");
            }
        }
        return problems;
    }

    /// <summary>The names of the wanted component types of which the engine holds no live instance, active or not.</summary>
    public static List<string> MissingComponents(Engine engine, IEnumerable<Type> wanted)
    {
        var present = engine.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.GetType()).ToHashSet();
        // An instance of a derived type satisfies a wanted base type or interface, so only types
        // with no assignable instance are named.
        return wanted.Where(t => !present.Any(t.IsAssignableFrom)).Select(t => t.Name).ToList();
    }

    /// <summary>
    /// Filled on first use for each concrete component type and guarded by locking the dictionary
    /// itself; attributes are fixed at run time, so entries need no renewal.
    /// </summary>
    private static readonly Dictionary<Type, (MemberInfo, SetInSceneAttribute)[]> marked = new();

    private static (MemberInfo Member, SetInSceneAttribute Mark)[] MarkedMembers(Type type)
    {
        lock (marked)
        {
            if (marked.TryGetValue(type, out var found)) return found;
            var list = new List<(MemberInfo, SetInSceneAttribute)>();
            // Climbs the base types one at a time with DeclaredOnly, because reflection on a
            // derived type does not return the private fields of its bases. The climb ends before
            // Component, whose own members are not examined.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in t.GetFields(flags).Cast<MemberInfo>().Concat(t.GetProperties(flags)))
                    if (m.GetCustomAttribute<SetInSceneAttribute>() is { } mark) list.Add((m, mark));
            }
            return marked[type] = list.ToArray();
        }
    }

    private static object? ValueOf(MemberInfo member, object owner) => member switch
    {
        FieldInfo f => f.GetValue(owner),
        PropertyInfo p => p.GetValue(owner),
        _ => null,
    };

    private static string? Emptiness(object? value)
    {
        // The order of cases matters: text is also enumerable and must be judged by its length
        // first, and an empty collection must be caught before the walk over items, which would
        // find nothing wrong.
        switch (value)
        {
            case null: return "not set";
            case EngineObject o when o.IsDestroyed: return "destroyed";
            case string s when s.Length == 0: return "empty text";
            case ICollection { Count: 0 }: return "empty";
            case IEnumerable items and not string:
                int i = 0;
                foreach (var item in items)
                {
                    // Only the first bad item is reported, counted from zero: a list of three
                    // whose second entry is destroyed gives "item 1 not set".
                    if (item is null || item is EngineObject { IsDestroyed: true }) return $"item {i} not set";
                    i++;
                }
                return null;
            default: return null;
        }
    }

    private static string PathOf(SceneObject o) =>
        o.Transform.Parent is { } parent ? $"{PathOf(parent.SceneObject)}/{o.Name}" : o.Name;
}
