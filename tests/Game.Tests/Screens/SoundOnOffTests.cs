/*
 * Presses the on/off button of the shipped settings page twice and checks after each press that
 * the listener volume, the visible icon and the stored master volume agree. The page is made from
 * its template without a home screen or a level around it.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.UI;
using Game.Tests.Gameplay;
using Norv.Framework.UI;

namespace Game.Tests.Screens;

/// <summary>The settings page's sound on/off button, from the shipped template.</summary>
public class SoundOnOffTests : GameFixture
{
    public SoundOnOffTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void The_button_turns_all_sound_off_and_on_shows_which_and_keeps_it_in_the_store()
    {
        var page = Resources.Load<Template>("Templates/UI/SettingsPage")!.Instantiate();
        var onOff = page.GetComponentsInChildren<AudioOnOffButton>(includeInactive: true).Single();
        // An object is active only when its parents are too, so the whole chain up to the root is
        // switched on; the button may sit on a page or tab that starts hidden.
        for (var t = onOff.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
        Host.Step();
        var button = onOff.GetComponent<Button>()!;
        var on = onOff.Transform.Find("sound_onoff_on")!.SceneObject;
        var off = onOff.Transform.Find("sound_onoff_off")!.SceneObject;
        Assert.Equal((1f, true, false), (AudioListener.Volume, on.ActiveSelf, off.ActiveSelf));

        button.Press();
        Assert.Equal((0f, false, true), (AudioListener.Volume, on.ActiveSelf, off.ActiveSelf));
        // Off is stored as 0, which the fallback of -1 tells apart from a missing key.
        Assert.Equal(0f, Preferences.GetFloat("stickshot.settings.master_volume", -1f));
        button.Press();
        Assert.Equal((1f, true, false), (AudioListener.Volume, on.ActiveSelf, off.ActiveSelf));
        Assert.Equal(1f, Preferences.GetFloat("stickshot.settings.master_volume", -1f));
        Assert.Empty(LogLines.Errors);
    }
}
