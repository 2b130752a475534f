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
        Assert.Equal(GameCues.All.Count, GameCues.All.Select(GameCues.FileName).Distinct().Count());
    }

    [Fact]
    public void Start_up_makes_every_cue_known_by_its_file_name_to_the_clips_of_content()
    {
        GameStartup.Install(_host.Runtime);
        Assert.Equal(GameCues.All.Select(GameCues.FileName), SynthRecipes.Current.Names);
        var clip = new AudioClip { Name = "Gun shot", Synth = "shoot" };
        clip.EnsureEnabled();
        Assert.Equal(GameCues.Make(GameCue.Shoot).Samples.ToArray(), clip.Samples.ToArray());
    }
}
