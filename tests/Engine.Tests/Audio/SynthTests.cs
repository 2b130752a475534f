using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class SynthTests : IDisposable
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
    public void Wav_round_trip_keeps_the_sound_and_broken_files_are_named()
    {
        var clip = GameCues.Make(GameCue.Pop);
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        var back = WavFile.Read(stream.ToArray(), "pop");
        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.Frames, back.Frames);
        for (int i = 0; i < clip.Frames; i++) Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) < 1e-3f, $"sample {i}");

        var broken = stream.ToArray()[..20];
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(broken, "x", "content/sounds/x.wav"));
        Assert.Contains("content/sounds/x.wav", e.Message);
    }

    [Fact]
    public void Clip_stored_in_content_is_synthesised_from_its_cue_name_and_a_wrong_name_is_an_error()
    {
        var clip = new AudioClip { Name = "Gun shot" };
        clip.Synth = "shoot";
        clip.EnsureEnabled();
        Assert.Equal(GameCues.Make(GameCue.Shoot).Samples.ToArray(), clip.Samples.ToArray());

        using var log = new LogRecorder();
        var wrong = new AudioClip { Name = "Typo", Synth = "shot" };
        wrong.EnsureEnabled();
        Assert.True(log.Contains("Audio clip 'Typo': no synthesised sound is called 'shot'"));
        Assert.Equal(0, wrong.Frames);
    }
}
