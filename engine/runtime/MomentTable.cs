/*
 * Answers two questions about a component type by reflection: which moments it overrides, and how
 * to construct it. Both answers are cached per type for the life of the process, each cache under
 * its own lock, so reflection on the type's members is not repeated once an answer is stored.
 */
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame moments a component type overrides, found once per type.</summary>
internal static class MomentTable
{
    internal sealed class Entry
    {
        public bool Update, LateUpdate, FixedUpdate, Start;
    }

    static readonly Dictionary<Type, Entry> s_entries = new();
    static readonly object s_lock = new();

    public static Entry For(Type type)
    {
        lock (s_lock)
        {
            if (s_entries.TryGetValue(type, out var e)) return e;
            e = new Entry
            {
                Update = Overrides(type, nameof(Component.Update)),
                LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                FixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
                Start = Overrides(type, nameof(Component.Start)),
            };
            s_entries[type] = e;
            return e;
        }
    }

    /// <summary>
    /// True also when a class between the type and Component holds the override. A method that
    /// hides Update with "new" has itself as base definition, so it does not count, nor does an
    /// overload with parameters.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Makes components of a type known only at run time (content loading), through a cached constructor.</summary>
internal static class ComponentFactory
{
    static readonly Dictionary<Type, Func<Component>> s_ctors = new();
    static readonly object s_lock = new();

    public static Component Create(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every object has exactly one Transform; it cannot be added.", nameof(type));
        Func<Component>? ctor;
        lock (s_lock)
        {
            if (!s_ctors.TryGetValue(type, out ctor))
            {
                // Non-public constructors are accepted too. A type without one throws before
                // anything is cached, so each later call checks it again and throws.
                if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                    throw new ArgumentException($"Component type '{type.FullName}' needs a constructor without parameters.");
                ctor = () => (Component)SerializedType.Construct(type);
                s_ctors[type] = ctor;
            }
        }
        // Called outside the lock, so a slow component constructor does not hold up other threads.
        return ctor();
    }
}
