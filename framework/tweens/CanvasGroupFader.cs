/*
 * Supplies the alpha access for PropertyTweener, which calls ReadStart while building a tween that
 * starts from the current alpha, and Apply with each clamped step.
 */
using Engine;
using Engine.UI;

namespace Norv.Framework.TweenExtensions;

/// <summary>Fades the alpha of a UI group.</summary>
public class CanvasGroupFader : PropertyTweener
{
    [EditorSet] public CanvasGroup? m_CanvasGroup;
    [EditorSet] public bool m_StartFromCurrentAlpha = true;
    [EditorSet] public float m_StartAlpha = 1f;
    [EditorSet] public float m_EndAlpha;

    protected override bool StartFromCurrent => m_StartFromCurrentAlpha;

    protected override void ReadStart()
    {
        if (m_CanvasGroup != null && m_CanvasGroup.IsAlive) m_StartAlpha = m_CanvasGroup.Alpha;
    }

    protected override void Apply(float step)
    {
        // Fading from 1 to 0, step 0.25 gives 1 + (0 - 1) * 0.25 = 0.75.
        if (m_CanvasGroup != null && m_CanvasGroup.IsAlive) m_CanvasGroup.Alpha = m_StartAlpha + (m_EndAlpha - m_StartAlpha) * step;
    }
}
