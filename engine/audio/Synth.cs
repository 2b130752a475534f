namespace Engine.Audio;

/// <summary>
/// A small synthesiser: a mono buffer to which tones, sweeps and noise are added under envelopes, with a one-pole
/// low-pass filter. Everything is deterministic (a fixed noise seed), so a cue sounds the same on every run.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44_100;

    public enum Wave { Sine, Square, Saw, Triangle }

    /// <summary>How loudness falls over a part: exponential decay, a linear fade, or an attack-hold-release.</summary>
    public readonly record struct Envelope(float Attack, float Decay, float Release, bool Exponential)
    {
        /// <summary>A fast attack followed by an exponential decay with the given time constant.</summary>
        public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, true);

        /// <summary>Rises over <paramref name="attack"/>, holds, and falls linearly over the last <paramref name="release"/> seconds.</summary>
        public static Envelope Swell(float attack, float release) => new(attack, 0f, release, false);

        public float At(float t, float duration)
        {
            if (t < 0f || t > duration) return 0f;
            float a = Attack > 0f ? MathF.Min(1f, t / Attack) : 1f;
            if (Exponential) return a * (Decay > 0f ? MathF.Exp(-(t - MathF.Min(t, Attack)) / Decay) : 1f);
            float r = Release > 0f ? Math.Clamp((duration - t) / Release, 0f, 1f) : 1f;
            return a * r;
        }
    }

    readonly float[] _buffer;
    uint _seed;

    public Synth(float seconds, int sampleRate = DefaultSampleRate, uint seed = 12345)
    {
        SampleRate = sampleRate;
        _buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _seed = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public float Duration => (float)_buffer.Length / SampleRate;

    /// <summary>A tone whose frequency glides from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially), with optional vibrato.</summary>
    public Synth Sweep(float start, float duration, float fromHz, float toHz, float gain, Envelope env, Wave wave = Wave.Sine,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        double phase = 0;
        int first = Index(start), count = Count(start, duration);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float k = duration > 0f ? t / duration : 0f;
            float f = fromHz * MathF.Pow(toHz / fromHz, k);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / SampleRate;
            _buffer[first + i] += gain * env.At(t, duration) * Oscillator(wave, phase);
        }
        return this;
    }

    public Synth Tone(float start, float duration, float hz, float gain, Envelope env, Wave wave = Wave.Sine) =>
        Sweep(start, duration, hz, hz, gain, env, wave);

    /// <summary>Noise under an envelope; <paramref name="brightness"/> 1 is white, towards 0 ever darker (low-passed).</summary>
    public Synth Noise(float start, float duration, float gain, Envelope env, float brightness = 1f, float brightnessEnd = -1f)
    {
        if (brightnessEnd < 0f) brightnessEnd = brightness;
        float lp = 0f;
        int first = Index(start), count = Count(start, duration);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float k = duration > 0f ? t / duration : 0f;
            float a = Math.Clamp(brightness + (brightnessEnd - brightness) * k, 0.001f, 1f);
            lp += a * (NextNoise() - lp);
            _buffer[first + i] += gain * env.At(t, duration) * lp;
        }
        return this;
    }

    /// <summary>A one-pole low-pass over the whole buffer; <paramref name="cutoffHz"/> sets where it starts to dull.</summary>
    public Synth LowPass(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = 0f;
        for (int i = 0; i < _buffer.Length; i++) { y += a * (_buffer[i] - y); _buffer[i] = y; }
        return this;
    }

    /// <summary>Scales the buffer so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return this;
        float k = peak / max;
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] *= k;
        return this;
    }

    /// <summary>A random number in 0..1 from the synth's own seeded sequence, for placing parts.</summary>
    public float Random01() => (NextNoise() + 1f) * 0.5f;

    public float[] ToArray() => (float[])_buffer.Clone();

    public AudioClip ToClip(string name) => AudioClip.Create(name, ToArray(), 1, SampleRate);

    int Index(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, _buffer.Length);
    int Count(float start, float duration) => Math.Clamp((int)(duration * SampleRate), 0, _buffer.Length - Index(start));

    static float Oscillator(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Saw => (float)(2 * p - 1),
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            _ => (float)Math.Sin(2 * Math.PI * p),
        };
    }

    float NextNoise()
    {
        // xorshift32: cheap, and the same sequence everywhere
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed / (float)uint.MaxValue) * 2f - 1f;
    }
}
