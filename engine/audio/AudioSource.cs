namespace Engine.Audio;

/// <summary>
/// Plays clips. <see cref="Play"/> plays the source's own clip and restarts it when it is already playing;
/// <see cref="PlayOneShot"/> starts another voice that overlaps whatever the source already plays. Sources are heard
/// through their mixer group, if they have one.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [EditorSet] AudioClip? m_Clip;
    [EditorSet] AudioMixerGroup? m_OutputAudioMixerGroup;
    [EditorSet] float m_Volume = 1f;
    [EditorSet] float m_Pitch = 1f;
    [EditorSet] bool m_Loop;
    [EditorSet] bool m_Mute;
    // Off unless set: a cue source that starts on its own when a level loads is a surprise.
    [EditorSet] bool m_PlayOnAwake;

    int _voice;
    bool _paused;

    public AudioClip? Clip { get => m_Clip; set => m_Clip = value; }
    public AudioMixerGroup? OutputAudioMixerGroup { get => m_OutputAudioMixerGroup; set => m_OutputAudioMixerGroup = value; }
    public float Volume { get => m_Volume; set => m_Volume = Math.Clamp(value, 0f, 1f); }
    public bool Mute { get => m_Mute; set => m_Mute = value; }
    public bool PlayOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }

    /// <summary>Playback speed (and so pitch); 0 holds the sound.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set
        {
            m_Pitch = Math.Clamp(value, 0f, 3f);
            if (HasSystem) System.SetPitch(this, m_Pitch);
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            if (_voice != 0 && HasSystem) System.SetLoop(_voice, value);
        }
    }

    /// <summary>True while any voice of this source (its clip or a one-shot) sounds and is not paused.</summary>
    public bool IsPlaying => !_paused && HasSystem && System.CountVoices(this) > 0;

    /// <summary>Voices of this source still sounding or paused: the clip played by <see cref="Play"/> and the one-shots.</summary>
    public int VoiceCount => HasSystem ? System.CountVoices(this) : 0;

    /// <summary>Seconds into the clip started by <see cref="Play"/>; 0 when it is not playing.</summary>
    public float Time => _voice != 0 && HasSystem && System.IsAlive(_voice) ? System.GetTime(_voice) : 0f;

    internal bool IsPausedFlag => _paused;

    static bool HasSystem => Runtime.CurrentOrNull != null;
    static AudioSystem System => AudioSystem.Current;

    /// <summary>Plays the clip from its start, cutting off the clip this source was already playing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.WarningWith(this, "Can not play a disabled audio source ({0}).", SceneObject?.Path);
            return;
        }
        var system = System;
        if (_voice != 0) { system.Stop(_voice); _voice = 0; }
        _paused = false;
        system.SetPaused(this, false);
        if (EngineObject.IsNone(m_Clip)) return;
        _voice = system.Start(this, m_Clip!, 1f, oneShot: false);
    }

    /// <summary>Plays <paramref name="clip"/> once more on top of what the source plays; earlier one-shots go on.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (EngineObject.IsNone(clip)) return;
        if (!IsActiveAndEnabled)
        {
            Log.WarningWith(this, "Can not play a disabled audio source ({0}).", SceneObject?.Path);
            return;
        }
        System.Start(this, clip!, MathF.Max(0f, volumeScale), oneShot: true);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _voice = 0;
        _paused = false;
        if (HasSystem) System.StopAll(this);
    }

    public void Pause()
    {
        _paused = true;
        if (HasSystem) System.SetPaused(this, true);
    }

    public void UnPause()
    {
        _paused = false;
        if (HasSystem) System.SetPaused(this, false);
    }

    protected internal override void OnEnable()
    {
        if (m_PlayOnAwake && !EngineObject.IsNone(m_Clip)) Play();
    }

    protected internal override void OnDisable() => Stop();
}
