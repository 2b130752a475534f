using System.Reflection;

namespace Engine.Physics;

/// <summary>
/// Which component types take collision moments, found once per type, so that a contact nobody listens to (a
/// ragdoll bone settling on the floor) costs no <see cref="Collision"/> record.
/// </summary>
internal static class CollisionListeners
{
    const byte Enter = 1, Exit = 2;

    // Which collision moments a type listens to is type data, the same for every runtime.
    static readonly Dictionary<Type, byte> s_types = new();
    static readonly object s_lock = new();

    /// <summary>True when a component of the collider's object, or of the body it belongs to, takes the moment.</summary>
    public static bool Any(Collider self, bool enter)
    {
        var so = self.SceneObject;
        if (Any(so, enter)) return true;
        var owner = self.Owner;
        return owner != null && owner.SceneObject != so && owner.IsAlive && Any(owner.SceneObject, enter);
    }

    /// <summary>
    /// Looks up what the components of an object joining the world listen to, so that its first contact, in the
    /// middle of a fall, finds the answer ready.
    /// </summary>
    public static void LookUp(SceneObject so)
    {
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is not Transform) MomentsOf(components[i].GetType());
    }

    static bool Any(SceneObject so, bool enter)
    {
        if (!so.IsAlive) return false;
        byte wanted = enter ? Enter : Exit;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || !c.IsAlive) continue;
            if ((MomentsOf(c.GetType()) & wanted) != 0) return true;
        }
        return false;
    }

    static byte MomentsOf(Type type)
    {
        lock (s_lock)
        {
            if (s_types.TryGetValue(type, out byte moments)) return moments;
            moments = 0;
            if (Overrides(type, nameof(Component.OnCollisionEnter))) moments |= Enter;
            if (Overrides(type, nameof(Component.OnCollisionExit))) moments |= Exit;
            s_types[type] = moments;
            return moments;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collision)]);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
