/*
 * Shifts m_Movable by the change between two scroll reports instead of placing it by the position
 * itself, so its starting place and moves made elsewhere are kept.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Norv.Framework.UI.ScrollManaging;

/// <summary>Moves a transform along with the scrolling (a parallax background, for one).</summary>
public class ScrollRectTransformMover : Behaviour
{
    [EditorSet] public ScrollRect? m_ScrollRect;
    [EditorSet] public Transform? m_Movable;
    /// <summary>World distance per unit of normalized scroll, per axis.</summary>
    [EditorSet] public Vector2 m_MoveRatio = Vector2.One;

    Vector2 m_ScrollPosition;
    /// <summary>
    /// False until the first report, which is just remembered. It stays true through a disable, so
    /// the first report after enabling again applies the scrolling done in between.
    /// </summary>
    bool m_IsScrollPositionValid;
    readonly Action<Vector2> m_OnScroll;

    public ScrollRectTransformMover() => m_OnScroll = OnScroll;

    protected override void OnEnable()
    {
        if (m_ScrollRect != null && m_ScrollRect.IsAlive) m_ScrollRect.OnValueChanged.AddListener(m_OnScroll);
    }

    protected override void OnDisable()
    {
        if (m_ScrollRect != null && m_ScrollRect.IsAlive) m_ScrollRect.OnValueChanged.RemoveListener(m_OnScroll);
    }

    public void OnScroll(Vector2 position)
    {
        if (m_Movable == null || !m_Movable.IsAlive) return;
        if (m_IsScrollPositionValid)
        {
            // Scrolling from 0.2 to 0.5 with a ratio of 2 moves it by 0.6.
            var d = (position - m_ScrollPosition) * m_MoveRatio;
            m_Movable.Position += new Vector3(d.X, d.Y, 0f);
        }
        m_ScrollPosition = position;
        m_IsScrollPositionValid = true;
    }
}
