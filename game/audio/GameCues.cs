using Engine.Audio;
using static Engine.Audio.Synth;

/// <summary>The game's sound cues, each a distinct synthesised sound.</summary>
public enum GameCue
{
    Shoot,
    Inflate,
    Pop,
    FlyingLimb,
    BubblePop,
    BarrelExplode,
    BoxBreak,
    EnemyHit,
    EnemyDeath,
    Hooray,
    MetalHit,
    MetalFall,
    EnemyAttack,
    PlayerHurt,
}

/// <summary>
/// Recipes for the game's cues. <see cref="Make"/> renders a fresh clip; <see cref="FileName"/> is the name the
/// clip carries, the name content gives in an audio clip's <c>m_Synth</c>, and the name of its exported WAV file.
/// </summary>
public static class GameCues
{
    public static IReadOnlyList<GameCue> All { get; } = Enum.GetValues<GameCue>();

    /// <summary>Makes every cue known to the engine's synthesiser by its file name.</summary>
    public static void Register(SynthRecipes recipes)
    {
        foreach (var cue in All) recipes.Register(FileName(cue), () => Render(cue));
    }

    public static string FileName(GameCue cue) => cue switch
    {
        GameCue.Shoot => "shoot",
        GameCue.Inflate => "inflate",
        GameCue.Pop => "pop",
        GameCue.FlyingLimb => "flying_limb",
        GameCue.BubblePop => "bubble_pop",
        GameCue.BarrelExplode => "barrel_explode",
        GameCue.BoxBreak => "box_break",
        GameCue.EnemyHit => "enemy_hit",
        GameCue.EnemyDeath => "enemy_death",
        GameCue.Hooray => "hooray",
        GameCue.MetalHit => "metal_hit",
        GameCue.MetalFall => "metal_fall",
        GameCue.EnemyAttack => "enemy_attack",
        GameCue.PlayerHurt => "player_hurt",
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "Unknown sound cue."),
    };

    public static AudioClip Make(GameCue cue) => Render(cue).ToClip(FileName(cue));

    public static Synth Render(GameCue cue) => cue switch
    {
        // a bright crack over a falling low thump
        GameCue.Shoot => new Synth(0.22f, seed: 11)
            .Noise(0f, 0.2f, 0.9f, Envelope.Percussive(0.001f, 0.03f), 1f, 0.3f)
            .Sweep(0f, 0.2f, 220f, 55f, 0.8f, Envelope.Percussive(0.002f, 0.06f))
            .Normalize(),
        // a rubbery rising squeak with a wobble
        GameCue.Inflate => new Synth(0.5f, seed: 12)
            .Sweep(0f, 0.48f, 180f, 720f, 0.6f, Envelope.Swell(0.05f, 0.08f), Wave.Triangle, 9f, 0.04f)
            .Noise(0f, 0.48f, 0.08f, Envelope.Swell(0.1f, 0.1f), 0.2f)
            .Normalize(0.8f),
        // a short dry click that drops in pitch
        GameCue.Pop => new Synth(0.09f, seed: 13)
            .Sweep(0f, 0.08f, 1400f, 260f, 0.9f, Envelope.Percussive(0.0005f, 0.015f))
            .Noise(0f, 0.02f, 0.4f, Envelope.Percussive(0f, 0.004f))
            .Normalize(),
        // a whoosh: filtered noise that swells and brightens as it passes
        GameCue.FlyingLimb => new Synth(0.4f, seed: 14)
            .Noise(0f, 0.4f, 0.9f, Envelope.Swell(0.18f, 0.2f), 0.02f, 0.25f)
            .Normalize(0.7f),
        // a wet bubble: a quick upward blip
        GameCue.BubblePop => new Synth(0.12f, seed: 15)
            .Sweep(0f, 0.1f, 380f, 1500f, 0.8f, Envelope.Percussive(0.002f, 0.03f))
            .Sweep(0.03f, 0.06f, 700f, 2200f, 0.4f, Envelope.Percussive(0.001f, 0.015f))
            .Normalize(0.8f),
        // a filtered explosion: a dark noise burst with a long rumbling tail
        GameCue.BarrelExplode => new Synth(1.4f, seed: 16)
            .Noise(0f, 1.35f, 1f, Envelope.Percussive(0.004f, 0.35f), 0.5f, 0.01f)
            .Sweep(0f, 1.2f, 80f, 32f, 0.7f, Envelope.Percussive(0.01f, 0.4f))
            .LowPass(1800f)
            .Normalize(0.95f),
        GameCue.BoxBreak => BoxBreak(),
        // a meaty thud
        GameCue.EnemyHit => new Synth(0.18f, seed: 18)
            .Sweep(0f, 0.17f, 140f, 60f, 0.9f, Envelope.Percussive(0.002f, 0.05f))
            .Noise(0f, 0.05f, 0.5f, Envelope.Percussive(0f, 0.01f), 0.35f)
            .Normalize(),
        // a falling groan
        GameCue.EnemyDeath => new Synth(0.9f, seed: 19)
            .Sweep(0f, 0.85f, 170f, 80f, 0.6f, Envelope.Swell(0.06f, 0.3f), Wave.Saw, 5f, 0.05f)
            .Noise(0f, 0.85f, 0.1f, Envelope.Swell(0.1f, 0.3f), 0.1f)
            .LowPass(900f)
            .Normalize(0.8f),
        GameCue.Hooray => Hooray(),
        GameCue.MetalHit => Clang(new Synth(0.8f, seed: 21), 0f, 1f).Normalize(0.85f),
        GameCue.MetalFall => MetalFall(),
        // a low rough growl that throbs
        GameCue.EnemyAttack => new Synth(0.65f, seed: 23)
            .Sweep(0f, 0.6f, 85f, 110f, 0.5f, Envelope.Swell(0.08f, 0.15f), Wave.Square, 11f, 0.12f)
            .Noise(0f, 0.6f, 0.25f, Envelope.Swell(0.08f, 0.15f), 0.08f)
            .LowPass(1200f)
            .Normalize(0.8f),
        // the player is caught: a heavy blow with a crunch and a dull ringing after it
        GameCue.PlayerHurt => new Synth(0.7f, seed: 24)
            .Sweep(0f, 0.3f, 120f, 38f, 1f, Envelope.Percussive(0.001f, 0.09f))
            .Noise(0f, 0.12f, 0.7f, Envelope.Percussive(0f, 0.03f), 0.3f)
            .Tone(0.02f, 0.65f, 620f, 0.18f, Envelope.Swell(0.01f, 0.5f), Wave.Sine)
            .LowPass(2400f)
            .Normalize(0.9f),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "Unknown sound cue."),
    };

    // wood splintering: a knock, then a scatter of small cracks
    static Synth BoxBreak()
    {
        var s = new Synth(0.55f, seed: 17)
            .Tone(0f, 0.12f, 240f, 0.6f, Envelope.Percussive(0.001f, 0.03f), Wave.Triangle)
            .Noise(0f, 0.08f, 0.7f, Envelope.Percussive(0f, 0.02f), 0.6f);
        for (int i = 0; i < 9; i++)
        {
            float at = 0.03f + s.Random01() * 0.42f;
            s.Noise(at, 0.05f, 0.35f + 0.3f * s.Random01(), Envelope.Percussive(0f, 0.008f), 0.4f + 0.5f * s.Random01());
            s.Tone(at, 0.04f, 300f + 500f * s.Random01(), 0.15f, Envelope.Percussive(0f, 0.01f), Wave.Triangle);
        }
        return s.Normalize();
    }

    // a cheer: a crowd of wavering voices rising together, with breath noise
    static Synth Hooray()
    {
        var s = new Synth(1.6f, seed: 20);
        float[] voices = [220f, 277f, 330f, 392f, 440f, 523f];
        foreach (var f in voices)
        {
            float start = 0.05f * s.Random01();
            s.Sweep(start, 1.45f, f * 0.8f, f * 1.12f, 0.18f, Envelope.Swell(0.15f, 0.5f), Wave.Saw, 5f + 2f * s.Random01(), 0.03f);
        }
        s.Noise(0f, 1.5f, 0.3f, Envelope.Swell(0.2f, 0.6f), 0.3f);
        return s.LowPass(3000f).Normalize(0.85f);
    }

    // metal: inharmonic partials ringing down
    static Synth Clang(Synth s, float at, float gain)
    {
        float[] partials = [523f, 1317f, 2141f, 3477f];
        for (int i = 0; i < partials.Length; i++)
            s.Tone(at, s.Duration - at, partials[i], gain * 0.5f / (i + 1), Envelope.Percussive(0.001f, 0.25f / (1 + i * 0.5f)));
        s.Noise(at, 0.02f, gain * 0.4f, Envelope.Percussive(0f, 0.004f));
        return s;
    }

    // a metal object bouncing to rest: clangs that come ever closer and softer
    static Synth MetalFall()
    {
        var s = new Synth(1.1f, seed: 22);
        float at = 0f, gap = 0.3f, gain = 1f;
        for (int i = 0; i < 5; i++)
        {
            Clang(s, at, gain);
            at += gap;
            gap *= 0.6f;
            gain *= 0.6f;
        }
        return s.Normalize(0.85f);
    }
}
