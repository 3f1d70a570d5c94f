using System.Reflection;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// The component and record types content can name: every <see cref="Component"/> and
/// <see cref="Asset"/> subclass in the loaded assemblies that build on the engine (Wobble.Engine,
/// Wobble.Game, tests…), by simple name or full name. A simple name two types share is an error
/// naming both; the full name then picks one.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static Index? index;

    static ContentTypes()
    {
        // only an assembly that can hold content types makes the index stale: the framework loads
        // its own as it goes (one did on Level_31's load, and rebuilding the index cost 3 ms)
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (!CanHoldTypes(e.LoadedAssembly)) return;
            lock (Gate) index = null;
        };
    }

    /// <summary>How many times the index of types has been built (for tests).</summary>
    internal static int IndexBuilds { get; private set; }

    /// <summary>The engine itself, or an assembly that builds on it: only these are searched for types.</summary>
    private static bool CanHoldTypes(Assembly asm)
    {
        if (asm.IsDynamic) return false;
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        var engineName = engine.GetName().Name;
        return asm.GetReferencedAssemblies().Any(r => r.Name == engineName);
    }

    /// <summary>Loads the engine-based assemblies (Wobble.*.dll) found in <paramref name="directory"/>, so their types resolve.</summary>
    public static void LoadAssembliesFrom(string directory)
    {
        foreach (var file in Directory.EnumerateFiles(directory, "Wobble.*.dll"))
        {
            var name = AssemblyName.GetAssemblyName(file);
            if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == name.Name)) continue;
            try { Assembly.Load(name); }
            catch (Exception e) when (e is FileLoadException or BadImageFormatException or FileNotFoundException)
            {
                Log.Error($"cannot load {file} for content types: {e.Message}");
            }
        }
    }

    /// <summary>A component type by name, or null with the reason in <paramref name="error"/>.</summary>
    public static Type? FindComponent(string name, out string? error) => Find(Current.Components, name, "component", out error);

    /// <summary>A record (asset) type by name, or null with the reason in <paramref name="error"/>.</summary>
    public static Type? FindAsset(string name, out string? error) => Find(Current.Assets, name, "record", out error);

    internal static IReadOnlyList<(string Kind, MethodInfo Method)> AssetKindMethods => Current.KindMethods;

    /// <summary>A type as content authors know it: "float", "Vector3", "List&lt;LevelData&gt;", "KillerBall[]".</summary>
    public static string Describe(Type type)
    {
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(int)) return "int";
        if (type == typeof(long)) return "long";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        if (type == typeof(object)) return "object";
        if (type.IsArray) return Describe(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            var name = type.Name;
            int tick = name.IndexOf('`');
            if (tick >= 0) name = name[..tick];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Describe))}>";
        }
        return type.Name;
    }

    private static Index Current
    {
        get
        {
            lock (Gate) return index ??= Index.Build();
        }
    }

    private static Type? Find(Dictionary<string, List<Type>> table, string name, string what, out string? error)
    {
        error = null;
        if (table.TryGetValue(name, out var types))
        {
            if (types.Count == 1) return types[0];
            error = $"{what} type name '{name}' is ambiguous: {string.Join(" and ", types.Select(t => t.FullName))}; write the full name";
            return null;
        }
        error = $"unknown {what} type '{name}'{Suggest.Hint(name, table.Keys.Where(k => !k.Contains('.')))}";
        return null;
    }

    private sealed class Index
    {
        public readonly Dictionary<string, List<Type>> Components = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<Type>> Assets = new(StringComparer.Ordinal);
        public readonly List<(string, MethodInfo)> KindMethods = new();

        public static Index Build()
        {
            var ix = new Index();
            IndexBuilds++;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!CanHoldTypes(asm)) continue;
                Type?[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t is null || t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
                    if (typeof(Component).IsAssignableFrom(t)) ix.Add(ix.Components, t);
                    else if (typeof(Asset).IsAssignableFrom(t)) ix.Add(ix.Assets, t);
                    foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var attr = m.GetCustomAttribute<AssetKindAttribute>();
                        if (attr is not null) ix.KindMethods.Add((attr.Kind, m));
                    }
                }
            }
            return ix;
        }

        private void Add(Dictionary<string, List<Type>> table, Type t)
        {
            void Put(string key)
            {
                if (!table.TryGetValue(key, out var list)) table[key] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
            Put(t.Name);
            if (t.FullName is { } full && full != t.Name) Put(full.Replace('+', '.'));
        }
    }
}
