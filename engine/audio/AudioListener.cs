namespace Engine.Audio;

/// <summary>
/// The ears of the scene. Its static <see cref="Volume"/> is the master volume of everything heard and
/// <see cref="Pause"/> holds every sound where it is.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.MasterVolume;
        set => AudioSystem.Current.MasterVolume = value;
    }

    public static bool Pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }
}
