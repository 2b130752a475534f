namespace Engine.Audio;

/// <summary>
/// What the engine asks of a sound device: start and stop voices (one clip playing once or looping, with a volume
/// and a pitch), pause them, and keep their time. The engine's audio system is the only caller, on the main thread.
/// Voice ids are the backend's own; a stopped or finished voice's id is not valid any more.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for log lines ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>Starts a voice from the clip's start. Volume is the final linear gain (0..1), pitch a speed factor.</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice sounds or is paused; false once it was stopped or a non-looping voice ran out.</summary>
    bool IsAlive(int voice);

    /// <summary>Seconds into the clip (at pitch 1).</summary>
    float GetTime(int voice);

    /// <summary>The listener's master volume (0..1), applied on top of every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Pauses all voices without forgetting their own pause state.</summary>
    bool Paused { get; set; }

    /// <summary>Advances the voices by real (unscaled) seconds, once per frame.</summary>
    void Update(float unscaledDeltaSeconds);
}
