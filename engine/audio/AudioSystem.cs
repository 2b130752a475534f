namespace Engine.Audio;

/// <summary>
/// The runtime's audio: one backend, the voices that audio sources started on it, the listener's master volume and
/// pause. At the start of each frame it advances the backend by the real time that passed and forgets voices that
/// ended; at the end of the frame it pushes volume changes (source volume, mute, mixer levels) to the voices.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    struct ActiveVoice
    {
        public int Id;
        public AudioSource Source;
        public float VolumeScale;
        public bool OneShot;
        public float SentVolume;
    }

    readonly Runtime _runtime;
    readonly List<ActiveVoice> _voices = new(64);
    IAudioBackend _backend;
    float _masterVolume = 1f;
    bool _paused;

    AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        _backend = new NullAudioBackend();
        runtime.AddSystem(FramePhase.Input, this);
        runtime.AddSystem(FramePhase.EndOfFrame, this);
    }

    /// <summary>The audio of a runtime, made (with the null backend) on first use.</summary>
    public static AudioSystem For(Runtime runtime) => runtime.TryGetService<AudioSystem>() ?? Create(runtime);

    // Apart, so that the lambda's capture is only made the first time.
    static AudioSystem Create(Runtime runtime) => runtime.GetService(() => new AudioSystem(runtime));

    public static AudioSystem Current => For(Runtime.Current);

    public IAudioBackend Backend => _backend;

    /// <summary>Replaces the backend; voices of the old one are stopped and it is disposed.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        for (int i = 0; i < _voices.Count; i++) _backend.Stop(_voices[i].Id);
        _voices.Clear();
        _backend.Dispose();
        _backend = backend;
        _backend.MasterVolume = _masterVolume;
        _backend.Paused = _paused;
        Log.Info("Audio plays through the {0} backend.", backend.Name);
    }

    /// <summary>The listener's master volume, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0f, 1f); _backend.MasterVolume = _masterVolume; }
    }

    /// <summary>The listener's pause: every voice holds where it is.</summary>
    public bool Paused
    {
        get => _paused;
        set { _paused = value; _backend.Paused = value; }
    }

    /// <summary>
    /// A factor on every voice's pitch (slow motion plays lower), 0.1..3; a change reaches the voices already playing.
    /// </summary>
    public float PitchScale
    {
        get => _pitchScale;
        set
        {
            float v = Math.Clamp(value, 0.1f, 3f);
            if (v == _pitchScale) return;
            _pitchScale = v;
            for (int i = 0; i < _voices.Count; i++) _backend.SetPitch(_voices[i].Id, _voices[i].Source.Pitch * v);
        }
    }

    float _pitchScale = 1f;

    /// <summary>A test hook: while set, every start and stop of a voice is written to it.</summary>
    public AudioPlayLog? Recorder { get; set; }

    public int VoiceCount => _voices.Count;

    internal int Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        float volume = VolumeOf(source, volumeScale);
        int id = _backend.Start(clip, volume, source.Pitch * _pitchScale, !oneShot && source.Loop);
        if (source.IsPausedFlag) _backend.SetPaused(id, true);
        _voices.Add(new ActiveVoice { Id = id, Source = source, VolumeScale = volumeScale, OneShot = oneShot, SentVolume = volume });
        Recorder?.Add(new PlayedSound(PlayedSound.Kind.Start, clip.Name, source, volume, source.Pitch * _pitchScale, oneShot, _runtime.Clock.FrameCount));
        return id;
    }

    internal void Stop(int id)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Id != id) continue;
            StopAt(i);
            return;
        }
    }

    /// <summary>Stops the source's voices: all of them, or only its one-shots or only its main voice.</summary>
    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, source)) StopAt(i);
    }

    void StopAt(int i)
    {
        var v = _voices[i];
        bool wasAlive = _backend.IsAlive(v.Id);
        _backend.Stop(v.Id);
        _voices.RemoveAt(i);
        if (wasAlive) Recorder?.Add(new PlayedSound(PlayedSound.Kind.Stop, "", v.Source, 0f, 0f, v.OneShot, _runtime.Clock.FrameCount));
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].Source, source)) _backend.SetPaused(_voices[i].Id, paused);
    }

    internal void SetPitch(AudioSource source, float pitch)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].Source, source)) _backend.SetPitch(_voices[i].Id, pitch * _pitchScale);
    }

    internal void SetLoop(int id, bool loop) => _backend.SetLoop(id, loop);

    /// <summary>Voices of the source that still sound (its main voice and its one-shots).</summary>
    internal int CountVoices(AudioSource source, bool includeOneShots = true)
    {
        int n = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (ReferenceEquals(v.Source, source) && (includeOneShots || !v.OneShot) && _backend.IsAlive(v.Id)) n++;
        }
        return n;
    }

    internal bool IsAlive(int id) => id != 0 && _backend.IsAlive(id);
    internal float GetTime(int id) => _backend.GetTime(id);

    /// <summary>The gain that reaches the backend: source volume × one-shot scale × mixer groups; 0 when muted.</summary>
    static float VolumeOf(AudioSource source, float volumeScale)
    {
        if (source.Mute) return 0f;
        float gain = source.Volume * volumeScale;
        var group = source.OutputAudioMixerGroup;
        if (group != null && group.IsAlive) gain *= group.Gain;
        return Math.Clamp(gain, 0f, 10f);
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            _backend.Update(_runtime.Clock.UnscaledDeltaTime);
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (!_backend.IsAlive(_voices[i].Id)) _voices.RemoveAt(i);
            return;
        }
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            float volume = VolumeOf(v.Source, v.VolumeScale);
            if (volume == v.SentVolume) continue;
            _backend.SetVolume(v.Id, volume);
            v.SentVolume = volume;
            _voices[i] = v;
        }
    }

    public void Dispose()
    {
        _runtime.RemoveSystem(FramePhase.Input, this);
        _runtime.RemoveSystem(FramePhase.EndOfFrame, this);
        _voices.Clear();
        _backend.Dispose();
    }
}
