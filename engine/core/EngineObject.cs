using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object counts as none: test references with <see cref="IsAlive"/> or the implicit bool.
/// </summary>
public abstract class EngineObject
{
    static int s_nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    public int InstanceId { get; }
    public virtual string Name { get; set; } = "";

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private protected set; } = true;

    internal bool DestroyRequested;

    // What the content loader remembers of the object (see Content.ContentIds): kept on the object itself, since a
    // table beside thousands of loaded objects costs every collection a handle per object.
    internal Content.ContentTag? ContentTag;

    public static implicit operator bool(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>True when the reference is null or names a destroyed object.</summary>
    public static bool IsNone([NotNullWhen(false)] EngineObject? obj) => obj is null || !obj.IsAlive;

    /// <summary>Destroys the object at the end of this frame (the next one, between frames), or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (IsNone(obj)) return;
        Runtime.Current.RequestDestroy(obj!, delaySeconds);
    }

    /// <summary>Destroys the object now: its moments run before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNone(obj)) return;
        obj!.DestroyNow();
    }

    internal abstract void DestroyNow();

    internal void MarkDead() => IsAlive = false;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
