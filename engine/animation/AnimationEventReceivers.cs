/*
 * Turns an event's method name into calls on an object's components. Fire looks the name up in a
 * cache; on a miss, Find reflects over the components, and its result is stored even when empty.
 * The delegates are bound to the component instances present at that moment, so Clear has to run
 * after components change, as the Animator does whenever it binds.
 */
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// The methods that animation events call on an object's components, found once per method name and kept as
/// delegates, so that firing an event costs no reflection.
/// </summary>
internal sealed class AnimationEventReceivers
{
    /// <summary>
    /// Find fills exactly one of the five delegates, so which one is non-null also records the
    /// method's signature.
    /// </summary>
    readonly struct Receiver
    {
        public readonly Action? None;
        public readonly Action<float>? Float;
        public readonly Action<int>? Int;
        public readonly Action<string>? Text;
        public readonly Action<AnimationEvent>? Event;

        public Receiver(Action? none, Action<float>? f, Action<int>? i, Action<string>? s, Action<AnimationEvent>? e)
        { None = none; Float = f; Int = i; Text = s; Event = e; }

        public void Call(AnimationEvent e)
        {
            if (None != null) None();
            else if (Float != null) Float(e.floatParameter);
            else if (Int != null) Int(e.intParameter);
            else if (Text != null) Text(e.stringParameter);
            else Event?.Invoke(e);
        }
    }

    /// <summary>
    /// NonPublic lets events reach private methods, but reflection leaves out private methods
    /// declared on a base class.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    readonly Dictionary<string, Receiver[]> _byName = new();
    readonly SceneObject _owner;

    public AnimationEventReceivers(SceneObject owner) => _owner = owner;

    /// <summary>Forgets what was found, after components were added or removed.</summary>
    public void Clear() => _byName.Clear();

    public void Fire(AnimationEvent e, AnimationClip clip, Animator animator)
    {
        if (!_byName.TryGetValue(e.functionName, out var receivers))
        {
            receivers = Find(e.functionName);
            _byName[e.functionName] = receivers;
            // An empty result is cached too, so a missing receiver is reported once per name until
            // Clear, not on each firing.
            if (receivers.Length == 0)
                Log.WarningWith(animator, "Animation event '{0}' of clip '{1}' has no receiver on {2}.", e.functionName, clip.Name, _owner.Path);
        }
        for (int i = 0; i < receivers.Length; i++)
        {
            // Caught per receiver, so one failing method stops neither the other components nor
            // the animator's frame.
            try { receivers[i].Call(e); }
            catch (Exception ex) { Log.ErrorWith(animator, "Animation event '{0}' of clip '{1}' failed: {2}", e.functionName, clip.Name, ex); }
        }
    }

    Receiver[] Find(string name)
    {
        var found = new List<Receiver>();
        foreach (var c in _owner.GetComponents<Component>())
        {
            foreach (var m in c.GetType().GetMethods(Flags))
            {
                // The delegates are all Action types, so only closed methods returning void can be
                // bound.
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                Receiver? r = ps.Length switch
                {
                    0 => new Receiver(m.CreateDelegate<Action>(c), null, null, null, null),
                    1 when ps[0].ParameterType == typeof(float) => new Receiver(null, m.CreateDelegate<Action<float>>(c), null, null, null),
                    1 when ps[0].ParameterType == typeof(int) => new Receiver(null, null, m.CreateDelegate<Action<int>>(c), null, null),
                    1 when ps[0].ParameterType == typeof(string) => new Receiver(null, null, null, m.CreateDelegate<Action<string>>(c), null),
                    1 when ps[0].ParameterType == typeof(AnimationEvent) => new Receiver(null, null, null, null, m.CreateDelegate<Action<AnimationEvent>>(c)),
                    _ => null,
                };
                // An unsupported signature only skips that overload: with Hit(int, int) and
                // Hit(float), the second is still found.
                if (r == null) continue;
                found.Add(r.Value);
                break; // one method per component
            }
        }
        return found.ToArray();
    }
}
