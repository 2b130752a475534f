/*
 * Checks the synthesized sounds as raw samples, without listening to them. Cues are tested for
 * length, loudness and being different from one another, and music loops for length, level,
 * continuity and a quiet seam. A further test runs the game's start-up installation and confirms
 * that a clip naming a recipe ends up with the samples that recipe makes.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Game.Tests.Audio;

public class GameCueTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_cue_is_audible_in_range_and_unlike_every_other()
    {
        // Each cue is made once and kept, since the comparison below needs the samples of every
        // pair.
        var clips = GameCues.All.ToDictionary(c => c, GameCues.Make);
        foreach (var (cue, clip) in clips)
        {
            var s = clip.Samples.ToArray();
            Assert.True(clip.Length is > 0.05f and < 2f, $"{cue} lasts {clip.Length} s");
            Assert.All(s, x => Assert.InRange(x, -1f, 1f));
            Assert.True(s.Max(MathF.Abs) > 0.5f, $"{cue} is too quiet");
        }
        // Distinct: differing lengths, or clearly different samples over the common part.
        foreach (var a in GameCues.All)
            foreach (var b in GameCues.All.Where(b => b > a))
            {
                var x = clips[a].Samples; var y = clips[b].Samples;
                int n = Math.Min(x.Length, y.Length);
                double diff = 0;
                for (int i = 0; i < n; i++) diff += Math.Abs(x[i] - y[i]);
                Assert.True(x.Length != y.Length || diff / n > 0.01, $"{a} and {b} sound alike");
            }
        // File names are the keys by which content finds a sound, so two cues sharing one would
        // hide each other.
        Assert.Equal(GameCues.All.Count, GameCues.All.Select(GameCues.FileName).Distinct().Count());
    }

    [Fact]
    public void Start_up_makes_every_cue_and_music_loop_known_by_its_file_name_to_the_clips_of_content()
    {
        GameStartup.Install(_host.Runtime);
        Assert.Equal(GameCues.All.Select(GameCues.FileName).Concat(MusicThemes.All.Select(MusicThemes.FileName)), SynthRecipes.Current.Names);
        // The clip carries only a recipe name; EnsureEnabled is what makes its samples available.
        // Install has to come first, because it registers the recipes.
        var clip = new AudioClip { Name = "Gun shot", Synth = "shoot" };
        clip.EnsureEnabled();
        Assert.Equal(GameCues.Make(GameCue.Shoot).Samples.ToArray(), clip.Samples.ToArray());
    }

    [Fact]
    public void Each_music_loop_is_a_few_seconds_of_sound_below_full_scale_that_meets_its_own_start()
    {
        var home = MusicThemes.Make(MusicTheme.Home).Samples.ToArray();
        var level = MusicThemes.Make(MusicTheme.Level).Samples.ToArray();
        foreach (var (name, s) in new[] { ("home", home), ("level", level) })
        {
            // Lengths are counted in samples at 44,100 a second, so this allows 4 to 12 seconds.
            Assert.InRange(s.Length / 44_100f, 4f, 12f);
            Assert.Equal(MusicThemes.Peak, s.Max(MathF.Abs), 3);
            // Not silence: sound all through the loop, a second at a time.
            for (int second = 0; second + 44_100 <= s.Length; second += 44_100)
                Assert.True(Rms(s.AsSpan(second, 44_100)) > 0.02f, $"{name} is silent near {second / 44_100} s");
            // No click where the loop goes round: both ends are near silence.
            Assert.True(MathF.Abs(s[^1]) < 0.05f && MathF.Abs(s[0]) < 0.05f, $"{name} jumps where it loops");
        }
        // Differing lengths are enough to show that the two themes are not the same loop.
        Assert.NotEqual(home.Length, level.Length);
    }

    /// <summary>
    /// Root mean square, a measure of average loudness that a single loud sample cannot lift much.
    /// The span must not be empty, or the division gives NaN; the caller passes full seconds, so a
    /// shorter remainder at the end of a loop is not measured.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }
}
