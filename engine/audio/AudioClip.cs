namespace Engine.Audio;

/// <summary>
/// A sound held in memory: interleaved PCM float samples in -1..1 at a sample rate, with one or more channels.
/// Made by code (<see cref="Synth"/>) or read from a WAV file (<see cref="WavFile"/>).
/// </summary>
public sealed class AudioClip : Asset, Content.IContentChecked
{
    // A clip stored in content names the synthesised cue it is made from ("shoot", "barrel_explode", ...).
    [EditorSet] string m_Synth = "";

    float[] _samples = [];

    public AudioClip() { }

    /// <summary>Interleaved samples (frame after frame, channel after channel inside a frame).</summary>
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleRate { get; private set; } = 44_100;
    public int Channels { get; private set; } = 1;

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Frames => Channels == 0 ? 0 : _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => SampleRate == 0 ? 0f : (float)Frames / SampleRate;

    /// <summary>Changes whenever the samples are replaced, so that backends know to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>Makes a clip from samples (which it keeps, not copies) and enables it.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        var clip = new AudioClip { Name = name };
        clip.SetData(samples, channels, sampleRate);
        clip.EnsureEnabled();
        return clip;
    }

    /// <summary>A cue the game cannot synthesise is a content error (when the game has registered its cues).</summary>
    public (string Field, string Problem)? CheckContent(string contentRoot)
    {
        if (m_Synth.Length == 0 || Runtime.CurrentOrNull is not { } runtime) return null;
        var recipes = SynthRecipes.For(runtime);
        if (recipes.Names.Count == 0 || recipes.Names.Contains(m_Synth)) return null;
        return (nameof(m_Synth), $"no synthesised sound is called '{m_Synth}' (known: {string.Join(", ", recipes.Names.Order(StringComparer.Ordinal))})");
    }

    /// <summary>The cue this clip is synthesised from when it is loaded, or empty.</summary>
    public string Synth { get => m_Synth; set => m_Synth = value ?? ""; }

    protected internal override void OnEnable()
    {
        if (m_Synth.Length == 0 || _samples.Length > 0) return;
        var recipes = SynthRecipes.Current;
        if (!recipes.TryGetSamples(m_Synth, out var made))
        {
            var where = ResourcePath != null ? $" ({ResourcePath}, m_Synth)" : "";
            var known = recipes.Names.Count > 0 ? string.Join(", ", recipes.Names) : "none registered";
            throw new InvalidOperationException(
                $"Audio clip '{Name}'{where}: no synthesised sound is called '{m_Synth}' (known: {known}).");
        }
        SetData(made.Samples, 1, made.SampleRate);
    }

    public void SetData(float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{Name}' needs at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{Name}' needs a positive sample rate.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{Name}': {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Version++;
    }
}
