/*
 * Exercises the player settings in both directions: a setting takes effect and is stored when it
 * is assigned, and a new runtime over the same store reads it back. It also covers stored values
 * that cannot be used, display changes made outside the settings object, and the captions that
 * obey their setting. GameSettings.Current belongs to the running host, so a second host stands
 * for the next start of the program.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using Game.Tests.Gameplay;
using Stickshot.Screens;

namespace Game.Tests.Screens;

public class GameSettingsTests : GameFixture
{
    [Fact]
    public void Every_setting_applies_at_once_and_a_new_run_reads_it_back_from_the_store()
    {
        var s = GameSettings.Current;
        s.MasterVolume = 0.25f;
        s.MusicVolume = 0.5f;
        s.EffectsVolume = 0f;
        s.CameraShake = 0.4f;
        s.SlowMotion = false;
        s.Fullscreen = true;
        s.FrameTimeOverlay = true;
        s.Captions = true;
        s.AimColorIndex = 2;
        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.Equal(0f, s.EffectsGroup.Gain);
        Assert.True(DisplaySettings.Current.Fullscreen && DisplaySettings.Current.FrameTimeOverlay);

        // Taken before Dispose, because Preferences reaches its store through the running host.
        var store = Preferences.Store;
        Host.Dispose(); // the program quits; the next run starts with the same store (the preference file)
        using var next = new HeadlessHost();
        next.Runtime.PreferenceStore = store;
        var again = GameSettings.Current;
        // A different object proves that the values below come from the store and not from the
        // first run's memory.
        Assert.NotSame(s, again);
        Assert.Equal((0.25f, 0.5f, 0f, 0.4f), (again.MasterVolume, again.MusicVolume, again.EffectsVolume, again.CameraShake));
        Assert.Equal((true, true, true, 2, false), (again.Fullscreen, again.FrameTimeOverlay, again.Captions, again.AimColorIndex, again.SlowMotion));
        Assert.True(DisplaySettings.Current.Fullscreen);
        Assert.Equal(0.25f, AudioListener.Volume);

        again.ResetToDefaults();
        Assert.Equal((1f, 0.8f, 1f, 1f, true, false, false, false, 0),
            (again.MasterVolume, again.MusicVolume, again.EffectsVolume, again.CameraShake, again.SlowMotion, again.Fullscreen, again.FrameTimeOverlay, again.Captions, again.AimColorIndex));
        // The fallback of -1 shows that the reset wrote the default: a removed key would give -1
        // here, not 1.
        Assert.Equal(1f, Preferences.GetFloat(GameSettings.MasterVolumeKey, -1f));
    }

    [Fact]
    public void A_stored_value_that_cannot_be_used_falls_back_to_its_default_with_one_warning_each()
    {
        // Four entries are unusable: a volume above its range, text where a number belongs, 5 for
        // a switch and a negative index. The fifth, 0.3, is valid and must come through without a
        // warning, which makes the count below exactly four.
        Preferences.SetFloat(GameSettings.MusicVolumeKey, 7f);
        Preferences.SetString(GameSettings.MasterVolumeKey, "loud");
        Preferences.SetInt(GameSettings.CaptionsKey, 5);
        Preferences.SetInt(GameSettings.AimColorKey, -1);
        Preferences.SetFloat(GameSettings.EffectsVolumeKey, 0.3f);

        var s = GameSettings.Current;

        Assert.Equal((0.8f, 1f, false, 0, 0.3f), (s.MusicVolume, s.MasterVolume, s.Captions, s.AimColorIndex, s.EffectsVolume));
        var warnings = LogLines.Warnings.Select(w => w.Message).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains("[GameSettings] The stored value \"loud\" of stickshot.settings.master_volume cannot be used; the default 1 applies.", warnings);
    }

    [Fact]
    public void The_window_keys_change_the_stored_display_settings_too()
    {
        var s = GameSettings.Current;
        DisplaySettings.Current.Fullscreen = true;
        DisplaySettings.Current.FrameTimeOverlay = true;
        Assert.True(s.Fullscreen && s.FrameTimeOverlay);
        Assert.Equal(1, Preferences.GetInt(GameSettings.FullscreenKey, 0));
    }

    [Fact]
    public void Captions_show_each_cue_in_the_lowest_line_only_while_the_setting_is_on_and_fade_after_a_while()
    {
        var o = new SceneObject("Captions");
        // Kept inactive until its lines are in the list, so the display does not start up with an
        // empty one.
        o.SetActive(false);
        var display = o.AddComponent<CaptionDisplay>();
        for (int i = 0; i < 2; i++) display.m_Lines.Add(new SceneObject("Line" + i).AddComponent<Text>());
        o.SetActive(true);

        display.Show("[barrel explodes]");
        // With the setting still off, the cue is dropped, not held back for later.
        Assert.Equal("", display.m_Lines[0].Value);
        GameSettings.Current.Captions = true;
        display.Show("[barrel explodes]");
        display.Show("[box breaks]");
        display.Show("[box breaks]");
        Assert.Equal(("[box breaks]", "[barrel explodes]"), (display.m_Lines[0].Value, display.m_Lines[1].Value));
        Host.Step();
        Assert.Equal(1f, display.m_Lines[0].Color.A);
        // Half a second beyond the show time leaves room for the fade to end at alpha 0.
        Host.RunSeconds(display.m_ShowSeconds + 0.5f);
        Assert.Equal(0f, display.m_Lines[0].Color.A);
    }
}
