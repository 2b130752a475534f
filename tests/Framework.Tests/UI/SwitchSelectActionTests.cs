/*
 * Checks that the colour, sprite and text switch actions write their selected value on Select and
 * their deselected value on Deselect. The test gives one action of each kind a live target, and
 * gives the colour action a second target that is destroyed before any switching. It then steps
 * the host, switches the three actions together and compares the three live targets after each
 * round.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Norv.Framework.UI.ActionsAndEvents;

namespace Framework.Tests.UI;

public class SwitchSelectActionTests : IDisposable
{
    readonly HeadlessHost _host = new(0.05f);

    public void Dispose() => _host.Dispose();

    static T On<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void Each_switch_action_puts_every_live_target_in_its_selected_or_deselected_state_and_skips_gone_ones()
    {
        var on = new Color(1f, 0f, 0f, 1f);
        var off = new Color(0f, 0f, 1f, 1f);
        var (lit, gone) = (On<Image>("Lit"), On<Image>("Gone"));
        var colors = On<ColorSwitchSelectAction>("Colors");
        // The first entry shows that the colours are applied; the second loses its graphic before
        // Select runs.
        colors.m_SwitchInfos = [new() { m_Graphic = lit, m_SelectedColor = on, m_DeselectedColor = off }, new() { m_Graphic = gone, m_SelectedColor = on }];

        var (selectedSprite, plainSprite) = (new UISprite("a.png", new Vector2(4)), new UISprite("b.png", new Vector2(4)));
        var picture = On<Image>("Picture");
        var images = On<ImageSwitchSelectAction>("Images");
        images.m_SwitchInfos = [new() { m_Image = picture, m_SelectedSprite = selectedSprite, m_DeselectedSprite = plainSprite }];

        var label = On<Text>("Label");
        var texts = On<TextSwitchSelectAction>("Texts");
        texts.m_SwitchInfos = [new() { m_Text = label, m_SelectedText = "ON", m_DeselectedText = null! }];

        // The colour entry keeps its reference to the graphic, so Select meets a destroyed object,
        // not a null field, and has to pass over it without failing.
        SceneObject.Destroy(gone.SceneObject);
        _host.Step();

        colors.Select();
        images.Select(null);
        texts.Select(null);
        Assert.Equal((on, selectedSprite, "ON"), (lit.Color, picture.Sprite, label.Value));

        colors.Deselect();
        images.Deselect(null);
        texts.Deselect(null);
        // A missing wording reads as empty text.
        Assert.Equal((off, plainSprite, ""), (lit.Color, picture.Sprite, label.Value));
    }
}
