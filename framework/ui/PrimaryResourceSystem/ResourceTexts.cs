using Engine;
using Engine.UI;
using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.UI.PrimaryResourceSystem;

/// <summary>
/// Shows a value resource on a text and rewrites it on every change while enabled, also when the same value is set
/// again. It keeps no value of its own.
/// </summary>
public abstract class ValueResourceText<TResource, TValue> : Behaviour where TResource : ValueResource<TValue>
{
    [EditorSet] protected TResource? m_Resource;
    [EditorSet] protected Text? m_Text;

    public TResource? Resource => m_Resource;
    public Text? Text => m_Text;

    public void Bind(TResource? resource, Text? text)
    {
        m_Resource = resource;
        m_Text = text;
    }

    protected override void OnEnable()
    {
        if (!m_Resource || !m_Text)
        {
            Log.ErrorWith(this, "[{0}] '{1}' needs both a resource and a text to show it on.", GetType().Name, SceneObject.Path);
            return;
        }
        m_Resource!.OnChangeValue.AddListener(UpdateUI);
        UpdateUI(m_Resource.GetValue());
    }

    protected override void OnDisable()
    {
        if (m_Resource) m_Resource!.OnChangeValue.RemoveListener(UpdateUI);
    }

    public abstract void UpdateUI(TValue value);
}

/// <summary>An integer resource on a text, large counts abbreviated.</summary>
public class IntResourceText : ValueResourceText<IntResource, int>
{
    public override void UpdateUI(int value) => m_Text!.Value = NumberFormat.FormatHuge(value);
}

/// <summary>An integer resource on a rich text, through <see cref="m_Format"/> ({0} is the abbreviated number).</summary>
public class IntResourceRichText : ValueResourceText<IntResource, int>
{
    [EditorSet] protected string m_Format = "x{0}";

    public string Format { get => m_Format; set => m_Format = value; }

    public override void UpdateUI(int value) => m_Text!.Value = string.Format(m_Format, NumberFormat.FormatHuge(value));
}

/// <summary>A float resource on a text, with <see cref="m_FloatingPresision"/> decimals (cut, not rounded).</summary>
public class FloatResourceText : ValueResourceText<FloatResource, float>
{
    /// <summary>Number of floating digits to be displayed (0 to 9).</summary>
    [EditorSet] protected int m_FloatingPresision = 2;

    public int FloatingPresision { get => m_FloatingPresision; set => m_FloatingPresision = Math.Clamp(value, 0, 9); }

    public override void UpdateUI(float value) => m_Text!.Value = NumberFormat.FormatHuge(value, m_FloatingPresision);
}
