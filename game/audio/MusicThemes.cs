using Engine.Audio;
using static Engine.Audio.Synth;

/// <summary>The game's two music loops, each a few bars that repeat without a seam.</summary>
public enum MusicTheme
{
    Home,
    Level,
}

/// <summary>
/// Recipes for the music: a slow, eerie loop for the home screen and a driving one for the levels. Every note ends
/// inside the loop, so the loop's end meets its start; both sit well below full scale, under the cues.
/// </summary>
public static class MusicThemes
{
    public static IReadOnlyList<MusicTheme> All { get; } = Enum.GetValues<MusicTheme>();

    public const float Peak = 0.55f;

    public static void Register(SynthRecipes recipes)
    {
        foreach (var theme in All) recipes.Register(FileName(theme), () => Render(theme));
    }

    public static string FileName(MusicTheme theme) => theme switch
    {
        MusicTheme.Home => "music_home",
        MusicTheme.Level => "music_level",
        _ => throw new ArgumentOutOfRangeException(nameof(theme), theme, "Unknown music theme."),
    };

    public static AudioClip Make(MusicTheme theme) => Render(theme).ToClip(FileName(theme));

    public static Synth Render(MusicTheme theme) => theme switch
    {
        MusicTheme.Home => Home(),
        MusicTheme.Level => Level(),
        _ => throw new ArgumentOutOfRangeException(nameof(theme), theme, "Unknown music theme."),
    };

    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // A minor, 100 beats a minute, four bars: a low drone, a music-box arpeggio and a wind of soft noise.
    static Synth Home()
    {
        const float beat = 0.6f;
        var s = new Synth(16 * beat, seed: 41);
        int[] roots = [-24, -28, -31, -26]; // A2, F2, D2, G2... a falling, unsettled line
        for (int bar = 0; bar < 4; bar++)
        {
            float at = bar * 4 * beat;
            s.Tone(at, 4 * beat - 0.05f, Note(roots[bar]), 0.35f, Envelope.Swell(0.4f, 0.8f), Wave.Triangle);
            s.Tone(at, 4 * beat - 0.05f, Note(roots[bar] + 7), 0.12f, Envelope.Swell(0.6f, 0.8f));
            int[] arpeggio = [0, 3, 7, 12, 15, 12, 7, 3];
            for (int i = 0; i < arpeggio.Length; i++)
                s.Tone(at + i * beat / 2f, beat * 0.9f, Note(roots[bar] + 24 + arpeggio[i]), 0.16f, Envelope.Percussive(0.004f, 0.35f));
        }
        s.Noise(0f, s.Duration - 0.05f, 0.05f, Envelope.Swell(2f, 2f), 0.03f);
        return s.LowPass(4000f).Normalize(Peak);
    }

    // E minor, 132 beats a minute, four bars: kick and snare, an eighth-note bass and a short stabbing lead.
    static Synth Level()
    {
        const float beat = 60f / 132f;
        var s = new Synth(16 * beat, seed: 42);
        int[] roots = [-29, -29, -26, -31]; // E2, E2, G2, D2
        for (int b = 0; b < 16; b++)
        {
            float at = b * beat;
            // kick on every beat, snare on two and four
            s.Sweep(at, 0.16f, 140f, 42f, 0.8f, Envelope.Percussive(0.002f, 0.06f));
            if (b % 2 == 1) s.Noise(at, 0.14f, 0.35f, Envelope.Percussive(0.001f, 0.04f), 0.7f);
            s.Noise(at + beat / 2f, 0.04f, 0.08f, Envelope.Percussive(0f, 0.008f), 1f);
            int root = roots[b / 4];
            for (int e = 0; e < 2; e++)
                s.Tone(at + e * beat / 2f, beat / 2f - 0.02f, Note(root + (e == 1 && b % 4 == 3 ? 12 : 0)), 0.3f, Envelope.Percussive(0.003f, 0.12f), Wave.Saw);
        }
        int[] lead = [7, 10, 12, 10, 7, 5, 7, 3];
        for (int i = 0; i < lead.Length; i++)
            s.Tone(i * 2 * beat + beat * 0.5f, beat * 0.8f, Note(lead[i] - 5), 0.12f, Envelope.Percussive(0.005f, 0.18f), Wave.Square);
        return s.LowPass(2600f).Normalize(Peak);
    }
}
