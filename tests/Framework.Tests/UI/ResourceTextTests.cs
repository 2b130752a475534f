/*
 * Tests the text components that display a resource's value: plain integers, rich text with a
 * format, and floats. Show builds a label and a separate holder, binds the component while the
 * holder is inactive and then activates it, which subscribes to the resource and writes the text.
 * From there a test sets the resource and reads the label. The culture is fixed for the length of
 * a test, because separators in the expected strings depend on it.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Framework.Tests.Resources;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.RuntimeValueDistinguishing;
using Norv.Framework.UI.PrimaryResourceSystem;

namespace Framework.Tests.UI;

public class ResourceTextTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the culture from before
    /// the change.
    /// </summary>
    readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;
    readonly HeadlessHost _host;

    public ResourceTextTests()
    {
        // Gives a comma for thousands and a point for decimals, as in "x1,500" and "3.14".
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        CultureInfo.CurrentCulture = _previousCulture;
    }

    /// <summary>A text component bound to a resource and a text, enabled the way a loaded scene enables it.</summary>
    static (TShow show, Text text) Show<TShow, TResource, TValue>(TResource resource, Action<TShow>? configure = null)
        where TShow : ValueResourceText<TResource, TValue>, new() where TResource : ValueResource<TValue>
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var label = new SceneObject("label");
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        // The component lives apart from the label, so the holder can stay inactive while the
        // label does not.
        var holder = new SceneObject("shows");
        holder.SetActive(false);
        var show = holder.AddComponent<TShow>();
        // Binding comes before activation; enabling without a resource and a text is an error, as
        // the last test shows.
        show.Bind(resource, text);
        configure?.Invoke(show);
        holder.SetActive(true);
        return (show, text);
    }

    [Fact]
    public void An_integer_text_shows_the_value_at_once_and_follows_every_set_while_enabled()
    {
        var coins = Make.Int("coins", 12345);
        var (show, text) = Show<IntResourceText, IntResource, int>(coins);
        Assert.Equal("12.3K", text.Value);

        coins.SetValue(7);
        Assert.Equal("7", text.Value);
        text.Value = "scribbled";
        coins.SetValue(7); // the same value rewrites the text again
        Assert.Equal("7", text.Value);

        show.Enabled = false;
        coins.SetValue(99);
        Assert.Equal("7", text.Value);
        // Disabling removes the listener itself; it does not merely ignore the event.
        Assert.Equal(0, coins.OnChangeValue.ListenerCount);
        show.Enabled = true;
        // 99 was set while disabled, so enabling has to read the current value and not wait for
        // the next change.
        Assert.Equal("99", text.Value);
    }

    [Fact]
    public void A_rich_text_writes_the_number_through_its_format()
    {
        var coins = Make.Int("coins", 1500);
        var (_, text) = Show<IntResourceRichText, IntResource, int>(coins);
        Assert.Equal("x1,500", text.Value);
        var (_, framed) = Show<IntResourceRichText, IntResource, int>(coins, s => s.Format = "<b>{0}</b> coins");
        // Large numbers are shortened to thousands but keep their separator: 2000000 becomes
        // 2,000K, while 1500 above is written out.
        coins.SetValue(2000000);
        Assert.Equal("<b>2,000K</b> coins", framed.Value);
    }

    [Fact]
    public void A_float_text_shows_its_number_of_decimals()
    {
        // Writes the starting value straight into the serialized field, as loading would, and not
        // through SetValue.
        var volume = Make.Resource<FloatResource>("volume", r => SerializedType.Find(typeof(FloatResource), "m_Value")!.Set(r, new DistinguishableFloat(3.14159f)));
        var (show, text) = Show<FloatResourceText, FloatResource, float>(volume);
        Assert.Equal("3.14", text.Value);
        show.FloatingPresision = 4;
        // Written with the new precision of four, the value is padded with zeros to 0.0500.
        volume.SetValue(0.05f);
        Assert.Equal("0.0500", text.Value);
    }

    [Fact]
    public void A_text_component_without_its_resource_logs_a_clear_error_when_enabled()
    {
        using var log = new LogRecorder();
        var holder = new SceneObject("lonely");
        // The object is active, so the component is enabled as soon as it is added, before
        // anything could be bound.
        holder.AddComponent<IntResourceText>();
        Assert.True(log.Contains("needs both a resource and a text"));
        // The error names the object, so that it can be found in the scene.
        Assert.True(log.Contains("lonely"));
    }
}
