using System.Numerics;
using Engine;
using Engine.Tweening;

namespace _Project.Scripts.Skarvel.Chest;

/// <summary>
/// A chest in the 3D chest room: a body with a hinged lid, a lock on the front and a glow inside. Opening it shakes
/// it, drops the lock, swings the lid back, lights the glow and lifts its prize out.
/// </summary>
public class ChestModel : Behaviour
{
    [EditorSet] public Transform? m_Lid;
    [EditorSet] public Transform? m_Lock;
    [EditorSet] public SceneObject? m_Glow;
    [EditorSet] public Transform? m_Prize;
    [EditorSet] public float m_OpenAngle = 105f;
    [EditorSet] public float m_LidDuration = 0.45f;
    [EditorSet] public float m_PrizeRise = 1.1f;

    public bool IsOpen { get; private set; }

    /// <summary>The point the chest room lines its button up with: the middle of the chest's front.</summary>
    public Vector3 FacePoint => Transform.TransformPoint(new Vector3(0f, 0.45f, 0f));

    protected override void Start()
    {
        if (!IsOpen && !EngineObject.IsNone(m_Glow)) m_Glow!.SetActive(false);
        if (!IsOpen && !EngineObject.IsNone(m_Prize)) m_Prize!.SceneObject.SetActive(false);
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Transform.TweenShakeRotation(0.25f, new Vector3(0f, 0f, 6f), 12);
        if (!EngineObject.IsNone(m_Lock))
        {
            var lockTransform = m_Lock!;
            lockTransform.TweenLocalMove(lockTransform.LocalPosition + new Vector3(0f, -0.5f, -0.25f), 0.3f).SetEase(Ease.InQuad)
                .OnComplete(lockTransform.SceneObject, static o => o.SetActive(false));
        }
        if (!EngineObject.IsNone(m_Lid))
            m_Lid!.TweenLocalRotate(new Vector3(m_OpenAngle, 0f, 0f), m_LidDuration).SetDelay(0.2f).SetEase(Ease.OutBack);
        if (!EngineObject.IsNone(m_Glow))
        {
            var glow = m_Glow!.Transform;
            var size = glow.LocalScale;
            glow.LocalScale = size * 0.2f;
            m_Glow.SetActive(true);
            glow.TweenScale(size, 0.4f).SetDelay(0.3f).SetEase(Ease.OutBack);
        }
        if (!EngineObject.IsNone(m_Prize))
        {
            var prize = m_Prize!;
            prize.SceneObject.SetActive(true);
            var rest = prize.LocalPosition;
            prize.TweenLocalMove(rest + new Vector3(0f, m_PrizeRise, 0f), 0.7f).SetDelay(0.35f).SetEase(Ease.OutBack);
            prize.TweenLocalRotate(new Vector3(0f, 360f, 0f), 1.2f, RotateMode.Full).SetDelay(0.35f);
        }
    }
}
