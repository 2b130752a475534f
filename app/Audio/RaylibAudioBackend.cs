using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Stickshot.App.Audio;

/// <summary>
/// Plays the engine's voices on the sound device through raylib. Each clip is uploaded once as a sound; every voice
/// plays on an alias of it (aliases share the samples), so one clip can sound several times at once. Time and state
/// are kept by the same clock as the null backend, so the game sees identical behaviour with and without a device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipSound
    {
        public Sound Sound;
        public int Version;
        public readonly Stack<Sound> SpareAliases = new();
    }

    readonly VoiceClock _clock = new();
    readonly Dictionary<AudioClip, ClipSound> _clips = new();
    readonly Dictionary<int, (Sound Alias, ClipSound Owner)> _voices = new();
    readonly Action<int> _onEnded;
    readonly VoiceClock.VoiceVisitor _restartLooped;
    float _masterVolume = 1f;
    bool _paused;
    bool _disposed;

    RaylibAudioBackend()
    {
        _onEnded = Release;
        _restartLooped = RestartLooped;
    }

    /// <summary>
    /// Opens the sound device. Where none can be opened, the game goes on silently on the null backend, with one
    /// warning.
    /// </summary>
    public static IAudioBackend Create()
    {
        if (!SoundDeviceProbe.Available())
        {
            Log.Warning("No sound device found: the game plays without sound.");
            return new NullAudioBackend();
        }
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No sound device could be opened: the game plays without sound.");
        return new NullAudioBackend();
    }

    public string Name => "raylib";

    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0f, 1f); Raylib.SetMasterVolume(_masterVolume); }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var (id, v) in _voices)
            {
                ref var voice = ref _clock.Get(id, out bool found);
                if (!found) continue;
                if (value) Raylib.PauseSound(v.Alias);
                else if (!voice.Paused) Raylib.ResumeSound(v.Alias); // a voice paused on its own stays paused
            }
        }
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        var owner = Upload(clip);
        var alias = owner.SpareAliases.Count > 0 ? owner.SpareAliases.Pop() : Raylib.LoadSoundAlias(owner.Sound);
        int id = _clock.Start(clip, volume, pitch, loop);
        _voices[id] = (alias, owner);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, MathF.Max(pitch, 0.01f));
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        return id;
    }

    public void Stop(int voice)
    {
        if (_clock.Stop(voice)) Release(voice);
    }

    public void SetPaused(int voice, bool paused)
    {
        ref var v = ref _clock.Get(voice, out bool found);
        if (!found || v.Paused == paused) return;
        v.Paused = paused;
        var alias = _voices[voice].Alias;
        if (paused) Raylib.PauseSound(alias);
        else if (!_paused) Raylib.ResumeSound(alias);
    }

    public void SetVolume(int voice, float volume)
    {
        ref var v = ref _clock.Get(voice, out bool found);
        if (!found) return;
        v.Volume = volume;
        Raylib.SetSoundVolume(_voices[voice].Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        ref var v = ref _clock.Get(voice, out bool found);
        if (!found) return;
        v.Pitch = pitch;
        Raylib.SetSoundPitch(_voices[voice].Alias, MathF.Max(pitch, 0.01f));
    }

    public void SetLoop(int voice, bool loop)
    {
        ref var v = ref _clock.Get(voice, out bool found);
        if (found) v.Loop = loop;
    }

    public bool IsAlive(int voice) { _clock.Get(voice, out bool found); return found; }

    public float GetTime(int voice) { ref var v = ref _clock.Get(voice, out bool found); return found ? v.Time : 0f; }

    public void Update(float unscaledDeltaSeconds)
    {
        _clock.Advance(unscaledDeltaSeconds, _paused, _onEnded);
        if (!_paused) _clock.ForEach(_restartLooped);
    }

    // raylib sounds do not loop: a looping voice whose sound ran out starts it again.
    void RestartLooped(int id, ref VoiceClock.Voice v)
    {
        if (!v.Loop || v.Paused) return;
        var alias = _voices[id].Alias;
        if (!Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
    }

    void Release(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        v.Owner.SpareAliases.Push(v.Alias);
    }

    ClipSound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs) && cs.Version == clip.Version) return cs;
        if (cs != null) Unload(cs); // the clip's samples changed: upload them again
        var samples = clip.Samples;
        Sound sound;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        cs = new ClipSound { Sound = sound, Version = clip.Version };
        _clips[clip] = cs;
        return cs;
    }

    static void Unload(ClipSound cs)
    {
        while (cs.SpareAliases.Count > 0) Raylib.UnloadSoundAlias(cs.SpareAliases.Pop());
        Raylib.UnloadSound(cs.Sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var cs in _clips.Values) Unload(cs);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
