/*
 * Blends an outline's effect colour for PropertyTweener, which calls ReadStart while building a
 * tween that starts from the current colour, and Apply with each clamped step.
 */
using Engine;
using Engine.UI;

namespace Norv.Framework.TweenExtensions;

/// <summary>Changes the colour of a UI outline effect, channel by channel.</summary>
public class OutlineColorTweener : PropertyTweener
{
    [EditorSet] public Outline? m_Outline;
    [EditorSet] public bool m_StartFromCurrentColor = true;
    [EditorSet] public Color m_StartColor = new(1f, 1f, 1f, 1f);
    [EditorSet] public Color m_EndColor = new(1f, 1f, 1f, 0f);

    protected override bool StartFromCurrent => m_StartFromCurrentColor;

    protected override void ReadStart()
    {
        if (m_Outline != null && m_Outline.IsAlive) m_StartColor = m_Outline.EffectColor;
    }

    protected override void Apply(float step)
    {
        if (m_Outline == null || !m_Outline.IsAlive) return;
        var a = m_StartColor;
        var b = m_EndColor;
        // Alpha blends like the other channels: with the default colours RGB stays 1 and step 0.5
        // gives alpha 0.5.
        m_Outline.EffectColor = new Color(a.R + (b.R - a.R) * step, a.G + (b.G - a.G) * step, a.B + (b.B - a.B) * step, a.A + (b.A - a.A) * step);
    }
}
