using System.Reflection;

namespace Ridgehaul.Engine;

/// <summary>
/// Finds component types by the names content files use: the short class name ("SceneLoader") or,
/// where two assemblies share a short name, the full name.
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static Dictionary<string, List<Type>>? _byName;
    static int _assemblyCount;

    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        var map = Map();
        if (!map.TryGetValue(name, out var types))
        {
            problem = $"unknown component type '{name}'" + Suggest(name, map.Keys);
            return null;
        }
        if (types.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous: use one of {string.Join(", ", types.Select(t => t.FullName))}";
            return null;
        }
        return types[0];
    }

    static Dictionary<string, List<Type>> Map()
    {
        lock (Gate)
        {
            if (_byName is null) LoadGameAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (_byName is not null && assemblies.Length == _assemblyCount) return _byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in assemblies)
            {
                if (!References(assembly, typeof(Component).Assembly)) continue;
                Type?[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                    Add(map, t.Name, t);
                    if (t.FullName is { } full) Add(map, full, t);
                }
            }
            _byName = map;
            _assemblyCount = assemblies.Length;
            return map;
        }
    }

    /// <summary>Loads the game's assemblies shipped beside the binaries, so content can name their components before code has touched them.</summary>
    static void LoadGameAssemblies()
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Ridgehaul*.dll"))
        {
            try
            {
                var name = AssemblyName.GetAssemblyName(file);
                if (name.Name is null || !loaded.Add(name.Name)) continue;
                try { Assembly.Load(name); }
                catch (FileNotFoundException)
                {
                    // Beside the binaries but not in the program's dependency list (test fixtures, add-ons).
                    System.Runtime.Loader.AssemblyLoadContext.Default.LoadFromAssemblyPath(file);
                }
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
            {
                // Not a .NET assembly of ours (a native library sharing the prefix): nothing to find in it.
            }
        }
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        if (!list.Contains(t)) list.Add(t);
    }

    static bool References(Assembly assembly, Assembly engine)
    {
        if (assembly == engine) return true;
        if (assembly.IsDynamic) return false;
        // Ours are all named Ridgehaul.*: the engine, and the layers game assemblies reach it through.
        foreach (var r in assembly.GetReferencedAssemblies())
            if (r.Name is not null && r.Name.StartsWith("Ridgehaul.", StringComparison.Ordinal)) return true;
        return false;
    }

    internal static string Suggest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            if (c.Contains('.')) continue;
            var d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best is not null && bestDistance <= Math.Max(2, name.Length / 4) ? $" (did you mean '{best}'?)" : "";
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
