using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The component and asset types content files may name: by full name ("Stickshot.PlayerController") or by the
/// class name alone when only one loaded type has it. Found once per set of loaded assemblies.
/// </summary>
public static class ContentTypes
{
    static readonly object s_lock = new();
    static readonly Dictionary<string, Type> s_byFullName = new();
    static readonly Dictionary<string, List<Type>> s_byShortName = new();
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

    // Only assemblies built on the engine can hold component or asset types; the runtime's own are never read, and
    // an assembly is read once, when it first shows up (reading every type of every loaded assembly again whenever one
    // more was loaded cost a level's first load about 150 ms).
    static readonly HashSet<System.Reflection.Assembly> s_read = new();

    static void Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == s_assemblyCount) return;
        s_assemblyCount = assemblies.Length;
        var engine = typeof(Component).Assembly;
        var built = new HashSet<string>(StringComparer.Ordinal) { engine.GetName().Name ?? "" };
        foreach (var a in s_read) built.Add(a.GetName().Name ?? "");
        // An assembly may be built on one that is built on the engine, and the list is in no particular order.
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var a in assemblies)
            {
                if (a.IsDynamic || s_read.Contains(a) || !(a == engine || a.GetReferencedAssemblies().Any(r => built.Contains(r.Name ?? "")))) continue;
                s_read.Add(a);
                built.Add(a.GetName().Name ?? "");
                grew = true;
                Read(a);
            }
        }
    }

    static void Read(System.Reflection.Assembly a)
    {
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || t.FullName == null) continue;
            if (t == typeof(Transform)) continue;
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
            s_byFullName[t.FullName] = t;
            var shortName = t.Name;
            if (!s_byShortName.TryGetValue(shortName, out var list)) s_byShortName[shortName] = list = new List<Type>();
            list.Add(t);
        }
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
