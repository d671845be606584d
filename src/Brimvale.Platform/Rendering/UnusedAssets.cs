using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brimvale.Platform;

/// <summary>
/// Finds the textures and meshes nothing alive refers to any more and releases them: the engine's live objects, what
/// it holds (routines, queues, tweens) and the statics of the module's own code are searched; a texture with an owner
/// goes with its owner instead, and a mesh's copy on the device is freed. A search that cannot finish (a collection
/// changed under it) releases nothing.
/// </summary>
public static class UnusedAssets
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsOf = new();
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Releases the unreferenced textures without an owner and the device's unreferenced meshes; returns the textures released.</summary>
    public static int Unload(Engine engine)
    {
        var registry = RenderRegistry.Of(engine);
        var search = new Search(engine);
        try
        {
            search.Visit(engine);
            search.Visit(registry.Skybox);
            foreach (var o in engine.AllObjects) search.Visit(o);
            foreach (var field in OwnStatics()) search.Visit(field.GetValue(null));
            search.Drain();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or TargetInvocationException)
        {
            engine.Log.Warning("Unused textures were kept: the search for them could not finish : " + e.Message);
            return 0;
        }
        int released = 0;
        foreach (var texture in registry.LiveTextures.ToArray())
        {
            if (texture.Owner is not null || search.Textures.Contains(texture)) continue;
            texture.Release();
            released++;
        }
        registry.Device.ReleaseMeshesExcept(search.Meshes);
        return released;
    }

    private static readonly ConcurrentDictionary<Assembly, FieldInfo[]> staticsOf = new();

    // Static fields of the module's own assemblies that could hold a picture.
    private static IEnumerable<FieldInfo> OwnStatics()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var f in staticsOf.GetOrAdd(assembly, StaticsOf)) yield return f;
    }

    private static FieldInfo[] StaticsOf(Assembly assembly)
    {
        var platform = typeof(Engine).Assembly;
        if (assembly != platform && !assembly.GetReferencedAssemblies().Any(r => r.Name == platform.GetName().Name)) return [];
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        return types
            .Where(t => t is not null && !t.ContainsGenericParameters && t != typeof(RenderRegistry) && t.DeclaringType != typeof(UnusedAssets) && t != typeof(UnusedAssets))
            .SelectMany(t => t!.GetFields(Static))
            .Where(f => !f.IsLiteral && Search.Worth(f.FieldType))
            .ToArray();
    }

    private sealed class Search(Engine engine)
    {
        private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
        private readonly Stack<object> pending = new();
        public readonly HashSet<Texture> Textures = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<Mesh> Meshes = new(ReferenceEqualityComparer.Instance);

        public void Visit(object? value)
        {
            if (value is null || value is MemberInfo or Assembly or Module || !Worth(value.GetType())) return;
            if (value is Texture t) { Textures.Add(t); return; }
            if (value is Mesh m) { Meshes.Add(m); return; }
            // The registry tracks every texture; what it draws is found through the objects themselves.
            if (value is RenderRegistry) return;
            // Gone objects, and another engine's (a static a run left behind), lead to nothing this one shows.
            switch (value)
            {
                case EngineObject { destroyed: true }:
                case SceneObject o when o.Engine != engine:
                case Component c when c.SceneObject.Engine != engine:
                case Engine other when other != engine:
                    return;
            }
            if (!seen.Add(value)) return;
            pending.Push(value);
        }

        public void Drain()
        {
            while (pending.Count > 0) Expand(pending.Pop());
        }

        private void Expand(object value)
        {
            var type = value.GetType();
            switch (value)
            {
                case Delegate d:
                    foreach (var each in d.GetInvocationList())
                        if (each.Target is { } target && !ReferenceEquals(target, d)) Visit(target);
                    return;
                case Array array:
                    if (!Worth(type.GetElementType()!)) return;
                    foreach (var item in array) Visit(item);
                    return;
            }
            if (IsForeign(type) && !type.IsValueType)
            {
                // Of the framework's types only collections are opened; their items are the module's.
                if (isCollection.GetOrAdd(type, IsCollection))
                    foreach (var item in (IEnumerable)value) Visit(item);
                return;
            }
            foreach (var f in FieldsOf(type)) Visit(f.GetValue(value));
        }

        internal static bool IsForeign(Type type)
        {
            var ns = type.Namespace ?? "";
            return ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)
                || ns.StartsWith("Newtonsoft", StringComparison.Ordinal) || ns.StartsWith("Raylib_cs", StringComparison.Ordinal);
        }

        private static readonly ConcurrentDictionary<Type, bool> isCollection = new();

        // Per-engine caches live in weak tables; they are opened like collections.
        private static bool IsCollection(Type type) =>
            typeof(ICollection).IsAssignableFrom(type)
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(System.Runtime.CompilerServices.ConditionalWeakTable<,>))
            || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() is var g
                && (g == typeof(ICollection<>) || g == typeof(IReadOnlyCollection<>)));

        private static FieldInfo[] FieldsOf(Type type) => fieldsOf.GetOrAdd(type, static t =>
        {
            var all = new List<FieldInfo>();
            for (var at = t; at is not null && at != typeof(object); at = at.BaseType)
                foreach (var f in at.GetFields(Instance | BindingFlags.DeclaredOnly))
                    if (Worth(f.FieldType)) all.Add(f);
            return all.ToArray();
        });

        private static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();
        private static readonly ConcurrentDictionary<Type, bool> worth = new();
        private static readonly MethodInfo referenceCheck =
            typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!;

        // Numbers, vectors, text and collections of them cannot lead to a texture.
        public static bool Worth(Type type) => worth.GetOrAdd(type, WorthUncached);

        private static bool WorthUncached(Type type)
        {
            if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsPointer || type.IsByRefLike) return false;
            // A delegate's closure may hold anything, whatever its arguments.
            if (type.IsGenericType && IsForeign(type) && !typeof(Delegate).IsAssignableFrom(type)
                && type.GetGenericArguments().All(a => !a.ContainsGenericParameters && !Worth(a)))
                return false;
            if (!type.IsValueType || type.ContainsGenericParameters) return true;
            return holdsReferences.GetOrAdd(type, static t => (bool)referenceCheck.MakeGenericMethod(t).Invoke(null, null)!);
        }
    }
}
