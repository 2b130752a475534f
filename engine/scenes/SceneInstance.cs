namespace Engine.Scenes;

/// <summary>
/// The one scene-wide instance of a component type, as a game class publishes it through a static <c>instance</c>
/// property. The running runtime keeps it, so a new runtime (a restart, a test) starts with none, and a destroyed
/// instance (the last scene's) reads as none.
/// </summary>
public static class SceneInstance<T> where T : Component
{
    public static T? Get() =>
        Runtime.CurrentOrNull?.Scenes.InstanceOf(typeof(T)) is T { IsAlive: true } found ? found : null;

    /// <summary>Publishes <paramref name="value"/>; null clears it. Clearing with no runtime running does nothing.</summary>
    public static void Set(T? value)
    {
        if (value is null) { Runtime.CurrentOrNull?.Scenes.SetInstance(typeof(T), null); return; }
        Runtime.Current.Scenes.SetInstance(typeof(T), value);
    }
}
