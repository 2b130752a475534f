using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Content;
using Norv.Framework.Audio;

namespace Stickshot.Screens;

/// <summary>
/// The player's settings: volumes, camera shake and slow motion, display, captions and the aim-marker colour. Each value is kept in
/// the preference store and applies the moment it is set; a stored value that cannot be read (a wrong kind, out of
/// range) falls back to its default with one warning. One per runtime; <see cref="Changed"/> tells the screens
/// and the level pieces that follow a setting.
/// </summary>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "stickshot.settings.master_volume";
    public const string MusicVolumeKey = "stickshot.settings.music_volume";
    public const string EffectsVolumeKey = "stickshot.settings.effects_volume";
    public const string FullscreenKey = "stickshot.settings.fullscreen";
    public const string FrameTimeKey = "stickshot.settings.frame_time";
    public const string CaptionsKey = "stickshot.settings.captions";
    public const string AimColorKey = "stickshot.settings.aim_color";

    /// <summary>Aim-marker colours that stay apart for the common kinds of colour blindness (from the Okabe-Ito set).</summary>
    public static readonly (string Name, Color Color)[] AimColors =
    {
        ("White", new Color(1f, 1f, 1f)),
        ("Yellow", new Color(0.94f, 0.89f, 0.26f)),
        ("Sky blue", new Color(0.34f, 0.71f, 0.91f)),
        ("Vermilion", new Color(0.84f, 0.37f, 0f)),
    };

    /// <summary>The stored master volume that the framework's audio on/off controls share (same key as <see cref="MasterVolumeKey"/>).</summary>
    public const string MasterVolumeAsset = "DataAssets/MasterVolume";

    readonly Runtime _runtime;
    readonly AudioVolumeResource? _masterResource;
    readonly AudioMixer _mixer;
    float _master, _music, _effects;
    bool _fullscreen, _frameTime, _captions;
    int _aimColor;

    GameSettings(Runtime runtime)
    {
        _runtime = runtime;
        _masterResource = Resources.Load<AudioVolumeResource>(MasterVolumeAsset);
        _mixer = AudioMixer.CreateStandard("Game Mixer");
        MusicGroup = _mixer.AddGroup("Music");
        EffectsGroup = _mixer.AddGroup("Effects");
        _master = ReadFraction(MasterVolumeKey, 1f);
        _music = ReadFraction(MusicVolumeKey, 0.8f);
        _effects = ReadFraction(EffectsVolumeKey, 1f);
        _fullscreen = ReadFlag(FullscreenKey, false);
        _frameTime = ReadFlag(FrameTimeKey, false);
        _captions = ReadFlag(CaptionsKey, false);
        _aimColor = ReadChoice(AimColorKey, 0, AimColors.Length);
        var display = DisplaySettings.For(runtime);
        display.Fullscreen = _fullscreen;
        display.FrameTimeOverlay = _frameTime;
        // The window's own keys (F11, F3) change the display too: keep the stored values in step.
        display.Changed += () =>
        {
            if (display.Fullscreen != _fullscreen) Fullscreen = display.Fullscreen;
            if (display.FrameTimeOverlay != _frameTime) FrameTimeOverlay = display.FrameTimeOverlay;
        };
        ApplyAudio();
        // The music player survives scene loads; whichever scene brings it, it plays through the music group.
        runtime.Scenes.SceneLoaded += (_, _) => RouteMusic();
        if (_masterResource != null)
        {
            // The on/off button turns the same stored volume off and on: follow it.
            _masterResource.OnChangeValue.AddListener(v =>
            {
                if (float.IsFinite(v) && Math.Clamp(v, 0f, 1f) != _master) MasterVolume = v;
            });
        }
    }

    /// <summary>The running game's settings, read from the preference store on first use.</summary>
    public static GameSettings Current => For(Runtime.Current);

    public static GameSettings For(Runtime runtime) => runtime.TryGetService<GameSettings>() ?? runtime.GetService(() => new GameSettings(runtime));

    public event Action? Changed;

    /// <summary>The group music plays through; its volume is <see cref="MusicVolume"/>.</summary>
    public AudioMixerGroup MusicGroup { get; }

    /// <summary>The group the game's sound cues play through; its volume is <see cref="EffectsVolume"/>.</summary>
    public AudioMixerGroup EffectsGroup { get; }

    /// <summary>Sends a source that has no group of its own through <paramref name="group"/>.</summary>
    public static void Route(AudioSource? source, AudioMixerGroup group)
    {
        if (source != null && source.IsAlive && source.OutputAudioMixerGroup == null) source.OutputAudioMixerGroup = group;
    }

    public float MasterVolume { get => _master; set => SetFraction(ref _master, value, MasterVolumeKey); }
    public float MusicVolume { get => _music; set => SetFraction(ref _music, value, MusicVolumeKey); }
    public float EffectsVolume { get => _effects; set => SetFraction(ref _effects, value, EffectsVolumeKey); }
    /// <summary>How strongly the rig's camera shakes on hits, 0 (not at all) to 1 (fully); kept where the shake reads it.</summary>
    public float CameraShake
    {
        get => FeelSettings.CameraShake;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("The camera shake cannot be set to NaN.", nameof(value));
            if (FeelSettings.CameraShake == Math.Clamp(value, 0f, 1f)) return;
            FeelSettings.CameraShake = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Whether slow motion and hit-stop play; kept where the feel of hits reads it.</summary>
    public bool SlowMotion
    {
        get => FeelSettings.SlowMotion;
        set
        {
            if (FeelSettings.SlowMotion == value) return;
            FeelSettings.SlowMotion = value;
            Changed?.Invoke();
        }
    }

    public bool Fullscreen
    {
        get => _fullscreen;
        set { SetFlag(ref _fullscreen, value, FullscreenKey); DisplaySettings.For(_runtime).Fullscreen = value; }
    }

    public bool FrameTimeOverlay
    {
        get => _frameTime;
        set { SetFlag(ref _frameTime, value, FrameTimeKey); DisplaySettings.For(_runtime).FrameTimeOverlay = value; }
    }

    public bool Captions { get => _captions; set => SetFlag(ref _captions, value, CaptionsKey); }

    public int AimColorIndex
    {
        get => _aimColor;
        set
        {
            if (value < 0 || value >= AimColors.Length)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"An aim colour is one of 0 to {AimColors.Length - 1}.");
            if (_aimColor == value) return;
            _aimColor = value;
            Preferences.SetInt(AimColorKey, value);
            Changed?.Invoke();
        }
    }

    public Color AimColor => AimColors[_aimColor].Color;

    /// <summary>Every setting back to its default, stored and applied.</summary>
    public void ResetToDefaults()
    {
        MasterVolume = 1f;
        MusicVolume = 0.8f;
        EffectsVolume = 1f;
        CameraShake = 1f;
        SlowMotion = true;
        Fullscreen = false;
        FrameTimeOverlay = false;
        Captions = false;
        AimColorIndex = 0;
    }

    void ApplyAudio()
    {
        MusicGroup.VolumeDb = Decibels.FromLinear(_music);
        EffectsGroup.VolumeDb = Decibels.FromLinear(_effects);
        RouteMusic();
        if (_masterResource is { IsAlive: true } r)
        {
            if (r.GetValue() != _master) { r.SetValue(_master); r.Save(); }
        }
        else AudioSystem.For(_runtime).MasterVolume = _master;
    }

    void RouteMusic()
    {
        if (PersistentMusic.IsAlive) Route(PersistentMusic.Instance.MusicPlayer, MusicGroup);
    }

    void SetFraction(ref float field, float value, string key)
    {
        if (float.IsNaN(value)) throw new ArgumentException($"{key} cannot be set to NaN.", nameof(value));
        value = Math.Clamp(value, 0f, 1f);
        if (field == value) return;
        field = value;
        Preferences.SetFloat(key, value);
        ApplyAudio();
        Changed?.Invoke();
    }

    void SetFlag(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        Preferences.SetInt(key, value ? 1 : 0);
        Changed?.Invoke();
    }

    static float ReadFraction(string key, float fallback)
    {
        if (!Preferences.HasKey(key)) return fallback;
        float v = Preferences.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        Warn(key, Stored(key), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static bool ReadFlag(string key, bool fallback)
    {
        if (!Preferences.HasKey(key)) return fallback;
        int v = Preferences.GetInt(key, int.MinValue);
        if (v is 0 or 1) return v == 1;
        Warn(key, Stored(key), fallback ? "on" : "off");
        return fallback;
    }

    static int ReadChoice(string key, int fallback, int count)
    {
        if (!Preferences.HasKey(key)) return fallback;
        int v = Preferences.GetInt(key, int.MinValue);
        if (v >= 0 && v < count) return v;
        Warn(key, Stored(key), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static string Stored(string key)
    {
        int i = Preferences.GetInt(key, int.MinValue);
        if (i != int.MinValue) return i.ToString(CultureInfo.InvariantCulture);
        float f = Preferences.GetFloat(key, float.NaN);
        if (!float.IsNaN(f)) return f.ToString(CultureInfo.InvariantCulture);
        return "\"" + Preferences.GetString(key, "") + "\"";
    }

    static void Warn(string key, string stored, string fallback) =>
        Log.Warning("[GameSettings] The stored value {0} of {1} cannot be used; the default {2} applies.", stored, key, fallback);
}
