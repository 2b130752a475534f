using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>
/// Shakes a camera (the main one unless set) and then moves it back. Shakes that follow one another before the
/// camera is home again restart the shake but keep the position from before the first, so the camera always
/// returns to where it stood. Positions are local: a camera carried by a moving rig shakes and returns within it.
/// </summary>
public class CameraShakeAction : EventableBehaviour
{
    [EditorSet] protected Camera? m_Camera;
    [EditorSet] protected bool m_IsActive = true;
    [EditorSet] protected float m_ShakeDuration = 1f;
    [EditorSet] protected Ease m_ShakeEase = Ease.OutQuad;
    [EditorSet] protected Vector3 m_ShakeStrength = new(3f, 3f, 3f);
    [EditorSet] protected int m_ShakeVibrato = 10;
    [EditorSet] protected float m_ShakeRandomness = 90f;
    [EditorSet] protected float m_MoveBackDuration = 0.3f;
    [EditorSet] protected Ease m_MoveBackEase = Ease.InOutQuad;
    protected Tween m_Shaking;
    protected Vector3 m_CameraStartPosition;

    Camera? m_ShakenCamera;

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }
    public bool IsActive { get => m_IsActive; set => m_IsActive = value; }
    public float ShakeDuration { get => m_ShakeDuration; set => m_ShakeDuration = value; }
    public Vector3 ShakeStrength { get => m_ShakeStrength; set => m_ShakeStrength = value; }
    public float MoveBackDuration { get => m_MoveBackDuration; set => m_MoveBackDuration = value; }
    public bool IsShaking => m_Shaking.IsActive;
    public Vector3 CameraStartPosition => m_CameraStartPosition;

    public void Shake()
    {
        if (!m_IsActive) return;
        var camera = m_Camera ? m_Camera : Camera.Main;
        if (!camera) return;
        if (m_Shaking.IsActive) m_Shaking.Kill();
        else m_CameraStartPosition = camera!.Transform.LocalPosition;
        m_ShakenCamera = camera;
        m_Shaking = camera!.Transform.TweenShakePosition(m_ShakeDuration, m_ShakeStrength, m_ShakeVibrato, m_ShakeRandomness, snapping: false, fadeOut: true)
            .SetEase(m_ShakeEase)
            .SetRecyclable()
            .OnComplete(this, static s => s.MoveBack());
    }

    void MoveBack()
    {
        if (!m_ShakenCamera) { m_Shaking = default; return; }
        m_Shaking = m_ShakenCamera!.Transform.TweenLocalMove(m_CameraStartPosition, m_MoveBackDuration)
            .SetEase(m_MoveBackEase)
            .SetRecyclable()
            .OnComplete(this, static s => s.m_Shaking = default);
    }

    /// <summary>0 Shake.</summary>
    public override void AddActions(ActionList list) => list.Add(Shake);
}
