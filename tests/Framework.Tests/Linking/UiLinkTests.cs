/*
 * Checks that a slider and a text on one object are each published through an asset of their own,
 * and that both assets read as none once the object is destroyed. The links are configured while
 * the object is inactive, publish on activation, and are checked again after a frame has run.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Norv.Framework.ComponentAssetLinking.Builtins;

namespace Framework.Tests.Linking;

public class UiLinkTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_slider_and_a_text_are_published_through_their_assets_while_their_links_live()
    {
        var o = new SceneObject("Volume Row");
        o.SetActive(false);
        var slider = o.AddComponent<Slider>();
        var text = o.AddComponent<Text>();
        var sliderAsset = Asset.Create<SliderAssetLink>("VolumeSlider");
        var textAsset = Asset.Create<TextAssetLink>("VolumeLabel");
        var sliderLink = o.AddComponent<SliderLink>();
        sliderLink.m_Body = slider;
        sliderLink.m_Asset = sliderAsset;
        var textLink = o.AddComponent<TextLink>();
        textLink.m_Text = text;
        textLink.m_Asset = textAsset;
        // Activation comes last, because both links need their component and asset by then.
        o.SetActive(true);

        Assert.Same(slider, sliderAsset.LinkedObject);
        Assert.Same(text, textAsset.LinkedObject);
        EngineObject.Destroy(o);
        // Destroy is followed by a frame before the assets are read, so the removal has been
        // carried out.
        _host.Step();
        Assert.True(EngineObject.IsNone(sliderAsset.LinkedObject));
        Assert.True(EngineObject.IsNone(textAsset.LinkedObject));
    }
}
