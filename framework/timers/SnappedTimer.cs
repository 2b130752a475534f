using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Timers;

/// <summary>A timer that also reports each whole step of <see cref="m_Snap"/> seconds it reaches, once.</summary>
public class SnappedTimer : NormalTimer
{
    [EditorSet] protected float m_Snap = 1f;
    protected float m_SnappedTime = -1f;

    public readonly CustomEvent<float> OnSnappedUpdate = new();

    public float Snap { get => m_Snap; set => m_Snap = value; }

    /// <summary>After the base events: 3 OnSnappedUpdate.</summary>
    public override void AddEvents(EventList list)
    {
        base.AddEvents(list);
        list.Add(OnSnappedUpdate);
    }

    protected override void OnUpdate(float elapsedTime)
    {
        base.OnUpdate(elapsedTime);
        if (TimeSnapper.SnapTime(elapsedTime, m_Snap, ref m_SnappedTime)) OnSnappedUpdate.Invoke(m_SnappedTime);
    }
}
