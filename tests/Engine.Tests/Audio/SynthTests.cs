/*
 * Checks that short sounds survive being written to WAV and read back, and that clips can be
 * filled by name from registered recipes. The private Click recipe supplies the sound for all the
 * tests, built anew at each call. It is seeded, so two calls can be compared sample by sample. The
 * HeadlessHost is made before a test body runs and disposed after it.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class SynthTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Wav_round_trip_keeps_the_sound_and_broken_files_are_named()
    {
        var clip = Click().ToClip("pop");
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        var back = WavFile.Read(stream.ToArray(), "pop");
        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.Frames, back.Frames);
        for (int i = 0; i < clip.Frames; i++) Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) < 1e-3f, $"sample {i}");

        // Twenty bytes end well inside a plain 44-byte WAV header, so the reader has to fail, and
        // its message must carry the path, not just the clip name.
        var broken = stream.ToArray()[..20];
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(broken, "x", "content/sounds/x.wav"));
        Assert.Contains("content/sounds/x.wav", e.Message);
    }

    [Fact]
    public void Saving_over_a_wav_file_replaces_it_whole_and_leaves_no_temporary_file()
    {
        var folder = Directory.CreateTempSubdirectory("wav-save-");
        try
        {
            var path = Path.Combine(folder.FullName, "sounds", "pop.wav");
            // The "sounds" folder does not exist yet, so this first save must also create it.
            WavFile.Save(path, AudioClip.Create("long", new float[4000], 1, 22050));
            WavFile.Save(path, Click().ToClip("pop"));
            Assert.Equal(Click().ToClip("pop").Frames, WavFile.Load(path).Frames);
            Assert.Equal(["pop.wav"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally { folder.Delete(recursive: true); }
    }

    // a short falling click with a noise burst
    static Synth Click() => new Synth(0.09f, seed: 13)
        .Sweep(0f, 0.08f, 1400f, 260f, 0.9f, Synth.Envelope.Percussive(0.0005f, 0.015f))
        .Noise(0f, 0.02f, 0.4f, Synth.Envelope.Percussive(0f, 0.004f))
        .Normalize();

    [Fact]
    public void Clip_stored_in_content_is_synthesised_from_a_registered_recipe_and_a_wrong_name_is_a_located_error()
    {
        // The method itself is registered, not its result: the clip is filled when it is enabled.
        SynthRecipes.Current.Register("click", Click);
        var clip = new AudioClip { Name = "Click" };
        clip.Synth = "click";
        clip.EnsureEnabled();
        Assert.Equal(Click().ToArray(), clip.Samples.ToArray());

        using var log = new LogRecorder();
        var wrong = new AudioClip { Name = "Typo", Synth = "clik" };
        wrong.EnsureEnabled();
        // The list of known names is part of the expected text, so registering another recipe in
        // this test would break the match.
        Assert.True(log.Contains("Audio clip 'Typo': no synthesised sound is called 'clik' (known: click)"),
            string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.Equal(0, wrong.Frames);
    }
}
