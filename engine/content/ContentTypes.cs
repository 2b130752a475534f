using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The component and asset types content files may name: by full name ("Stickshot.PlayerController") or by the
/// class name alone when only one loaded type has it. Found once per set of loaded assemblies.
/// </summary>
public static class ContentTypes
{
    // Types by name, found by reflection over the loaded assemblies: type data, the same for every runtime.
    static readonly object s_lock = new();
    static Dictionary<string, Type> s_byFullName = new();
    static Dictionary<string, List<Type>> s_byShortName = new();
    static int s_assemblyCount = -1;
    static bool s_referencesLoaded;

    /// <summary>Finds a type by name; null with a reason when there is none or the short name is ambiguous.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        lock (s_lock)
        {
            Refresh();
            if (TryFind(name, out var t, out problem)) return t;
            if (!s_referencesLoaded)
            {
                // Game assemblies are loaded lazily; a content file may name a type before any code touched it.
                s_referencesLoaded = true;
                LoadReferencedAssemblies();
                Refresh();
                if (TryFind(name, out t, out problem)) return t;
            }
            return null;
        }
    }

    /// <summary>The name a writer uses for a type: the full name, which never becomes ambiguous.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    static bool TryFind(string name, out Type? type, out string? problem)
    {
        problem = null;
        if (s_byFullName.TryGetValue(name, out type)) return true;
        if (s_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) { type = list[0]; return true; }
            problem = $"the type name '{name}' is ambiguous: " + string.Join(", ", list.Select(t => t.FullName)) + "; write the full name";
            return false;
        }
        problem = $"unknown type '{name}' (no component or asset type of that name is loaded)";
        return false;
    }

    static void Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == s_assemblyCount) return;
        s_assemblyCount = assemblies.Length;
        var full = new Dictionary<string, Type>();
        var shortNames = new Dictionary<string, List<Type>>();
        foreach (var a in assemblies)
        {
            if (a.IsDynamic) continue;
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || t.FullName == null) continue;
                if (t == typeof(Transform)) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
                full[t.FullName] = t;
                var shortName = t.Name;
                if (!shortNames.TryGetValue(shortName, out var list)) shortNames[shortName] = list = new List<Type>();
                list.Add(t);
            }
        }
        s_byFullName = full;
        s_byShortName = shortNames;
    }

    static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                var n = reference.Name ?? "";
                if (n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) || !seen.Add(n)) continue;
                try { queue.Enqueue(Assembly.Load(reference)); }
                catch (Exception) { /* an optional dependency that is not deployed cannot hold content types */ }
            }
        }
    }
}
