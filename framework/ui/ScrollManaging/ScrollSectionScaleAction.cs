/*
 * Sets the local scale outright on each focus call, so repeated calls do not build up; until the
 * first call the object keeps its own scale.
 */
using System.Numerics;
using Engine;

namespace Norv.Framework.UI.ScrollManaging;

/// <summary>Scales its object up while its section has focus.</summary>
public class ScrollSectionScaleAction : Behaviour, IScrollSectionFocusHandler
{
    [EditorSet] public Vector3 m_FocusScale = new(1.2f, 1.2f, 1.2f);
    [EditorSet] public Vector3 m_UnfocusScale = Vector3.One;

    public void OnFocusSection(int sectionIndex) => Transform.LocalScale = m_FocusScale;
    public void OnUnfocusSection() => Transform.LocalScale = m_UnfocusScale;
}
