namespace Engine.Audio;

/// <summary>
/// A sound device that plays nothing but keeps time and state exactly as a real one would: used headless and when
/// no sound device can be opened.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    readonly VoiceClock _clock = new();

    public string Name => "null";
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }

    public int Start(AudioClip clip, float volume, float pitch, bool loop) => _clock.Start(clip, volume, pitch, loop);
    public void Stop(int voice) => _clock.Stop(voice);

    public void SetPaused(int voice, bool paused) { ref var v = ref _clock.Get(voice, out bool f); if (f) v.Paused = paused; }
    public void SetVolume(int voice, float volume) { ref var v = ref _clock.Get(voice, out bool f); if (f) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { ref var v = ref _clock.Get(voice, out bool f); if (f) v.Pitch = pitch; }
    public void SetLoop(int voice, bool loop) { ref var v = ref _clock.Get(voice, out bool f); if (f) v.Loop = loop; }

    public bool IsAlive(int voice) { _clock.Get(voice, out bool f); return f; }
    public float GetTime(int voice) { ref var v = ref _clock.Get(voice, out bool f); return f ? v.Time : 0f; }

    /// <summary>The gain a voice would be heard at: its own volume times the master volume; 0 when paused or gone.</summary>
    public float AudibleVolume(int voice)
    {
        ref var v = ref _clock.Get(voice, out bool f);
        return !f || v.Paused || Paused ? 0f : v.Volume * MasterVolume;
    }

    /// <summary>The summed gain of every voice that would be heard now.</summary>
    public float TotalAudibleVolume()
    {
        float sum = 0f;
        _clock.ForEach((int id, ref VoiceClock.Voice v) => sum += v.Paused || Paused ? 0f : v.Volume * MasterVolume);
        return sum;
    }

    public void Update(float unscaledDeltaSeconds) => _clock.Advance(unscaledDeltaSeconds, Paused);

    public void Dispose() { }
}
