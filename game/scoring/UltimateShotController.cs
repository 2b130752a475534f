using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Engine.Scenes;

/// <summary>
/// The ultimate-shot meter: counts successful shots, and once the count reaches <see cref="m_RequiredShot"/> shakes
/// and pulses its button and arms the large projectile (by itself, or when the button is pressed). The gun reads
/// <see cref="isActivated"/> before each shot and disarms the meter with <see cref="HideWindow"/>.
/// </summary>
public class UltimateShotController : Behaviour
{
    const float SliderDuration = 0.1f;
    const float FillDuration = 0.2f;
    const float WindowFadeDuration = 0.1f;
    const float ShakeDuration = 0.5f;

    /// <summary>The scene's one instance; a destroyed one (the last scene's) reads as none, so callers skip it.</summary>
    public static UltimateShotController? instance
    {
        get => SceneInstance<UltimateShotController>.Get();
        set => SceneInstance<UltimateShotController>.Set(value);
    }

    [EditorSet] public Slider? m_ProgressSlider;
    [EditorSet] public int m_RequiredShot = 7;
    [EditorSet] public Image? m_ButtonBackground;
    [EditorSet] public Transform? m_ActiveButton;
    [EditorSet] public CanvasGroup? m_ActivationWindow;
    [EditorSet] public bool m_AutoRunUltimateShot = true;

    public Tween buttonTweener;
    public bool isActivated;
    int m_CurrentShot;

    public int CurrentShot => m_CurrentShot;
    public int RequiredShot => m_RequiredShot;

    protected override void Start() => instance = this;

    public void AddSuccessShot()
    {
        m_CurrentShot++;
        Refresh();
    }

    public void ResetShotCount()
    {
        m_CurrentShot = 0;
        Refresh();
    }

    public void ActivateUltraShot()
    {
        if (m_CurrentShot < m_RequiredShot) return;
        isActivated = true;
        FadeWindow(1f);
        m_CurrentShot = 0;
        Refresh();
    }

    public void ShowWindow() => FadeWindow(1f);

    public void HideWindow()
    {
        isActivated = false;
        FadeWindow(0f);
    }

    void FadeWindow(float alpha)
    {
        if (EngineObject.IsNone(m_ActivationWindow)) return;
        m_ActivationWindow!.TweenFade(alpha, WindowFadeDuration);
    }

    void Refresh()
    {
        if (EngineObject.IsNone(m_ProgressSlider))
        {
            OnSliderSettled();
            return;
        }
        m_ProgressSlider!.MaxValue = m_RequiredShot;
        m_ProgressSlider.TweenValue(m_CurrentShot, SliderDuration).SetEase(Ease.OutBounce)
            .OnComplete(this, static meter => meter.OnSliderSettled());
    }

    // The meter's look follows the count as it stands when the slider has arrived, not when the change was asked.
    void OnSliderSettled()
    {
        if (!IsAlive) return;
        bool full = m_CurrentShot >= m_RequiredShot;
        if (!EngineObject.IsNone(m_ButtonBackground)) m_ButtonBackground.TweenFillAmount(full ? 1f : 0f, FillDuration);
        if (EngineObject.IsNone(m_ActiveButton))
        {
            if (full) OnShakeDone();
            return;
        }
        if (!full)
        {
            Tweens.Pause(m_ActiveButton!);
            return;
        }
        m_ActiveButton!.TweenShakePosition(ShakeDuration, 10f, 10, 90f, snapping: false, fadeOut: true)
            .OnComplete(this, static meter => meter.OnShakeDone());
        buttonTweener = m_ActiveButton!.TweenScale(new Vector3(1.2f), 1f).SetLoops(-1, LoopType.Yoyo);
    }

    void OnShakeDone()
    {
        if (!IsAlive) return;
        if (!EngineObject.IsNone(m_ActiveButton)) m_ActiveButton.TweenRotate(Vector3.Zero, 0.1f, RotateMode.Shortest);
        if (m_AutoRunUltimateShot) ActivateUltraShot();
    }
}
