using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace NORV.Skarvel.Player;

/// <summary>
/// The weapon progression panel on the finish screen. Every level scene played for the first time adds one point to
/// the current step; the bar fills, and a complete step shows the weapon's coloured icon, shaking, and the claim
/// button. Claiming owns the weapon, moves on to the next step, shows the unlock window and equips the weapon.
/// </summary>
public class ProgressionController : Behaviour
{
    public const string LatestProgressionIndexKey = "LatestProgressionIndex";
    public const string PaidKeyPrefix = "Progress_paid_";
    const float FillDelay = 0.5f;
    const float FillDuration = 0.8f;
    const float ShakeDuration = 0.3f;
    const float ShakeStrength = 10f;
    const int ShakeVibrato = 2;
    const float ShakeRandomness = 90f;

    [EditorSet] public List<SingleProgression> m_Progressions = new();
    [EditorSet] public Image? m_SliderImage;
    [EditorSet] public Image? m_ProgressionThumbnail;
    [EditorSet] public SceneObject? m_GetProgBtn;
    [EditorSet] public SceneObject? m_UnlockWindow;
    [EditorSet] public Image? m_UnlockWindowThumbnail;
    [EditorSet] public Text? m_ProgressText;

    Tween m_Fill;
    Tween m_Shake;

    /// <summary>Raised after a claim with the weapon just unlocked and equipped.</summary>
    public event Action<WeaponScriptable>? Claimed;

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        m_Fill.Kill();
        m_Shake.Kill();
    }

    /// <summary>Builds the panel for the current step and pays the active scene's point, once per scene.</summary>
    public void Initialize()
    {
        int index = GetLatestProgressionIndex();
        if (index >= m_Progressions.Count)
        {
            SceneObject.SetActive(false);
            return;
        }
        var step = m_Progressions[index];
        CheckStep(step, index);
        int passed = step.passedLevel;
        ShowStep(step, passed);

        int scene = SceneManager.ActiveScene.BuildIndex;
        if (IsPaidForLevel(scene))
        {
            ShowClaimButton(step);
            return;
        }
        step.passedLevel = passed + 1;
        Preferences.SetInt(PaidKey(scene), 1);
        if (EngineObject.IsNone(m_SliderImage)) ShowClaimButton(step);
        else
            m_Fill = m_SliderImage!.TweenFillAmount(Fraction(passed + 1, step), FillDuration)
                .SetDelay(FillDelay).SetEase(Ease.OutQuart)
                .OnComplete(() => ShowClaimButton(step));
        ShowCount(passed + 1, step);
    }

    /// <summary>Shows the completed state (coloured, shaking icon and the claim button) when the step is complete.</summary>
    public void ShowClaimButton(SingleProgression step)
    {
        if (!IsAlive || !step.IsComplete) return;
        Log.Info("[ProgressionController] ShowClaimButton => {0} is ready to claim", step.weapon!.uniqueKey);
        if (!EngineObject.IsNone(m_ProgressionThumbnail))
        {
            m_Shake.Kill();
            m_Shake = m_ProgressionThumbnail!.Transform
                .TweenShakeRotation(ShakeDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true)
                .SetLoops(-1, LoopType.Yoyo);
            m_ProgressionThumbnail.Sprite = step.weapon.m_ColorIcon;
        }
        if (!EngineObject.IsNone(m_GetProgBtn)) m_GetProgBtn!.SetActive(true);
    }

    /// <summary>
    /// The claim button: owns the current step's weapon, moves to the next step, shows the unlock window with the
    /// weapon's coloured icon, equips the weapon and rebuilds the gun. A step that is not complete claims nothing.
    /// </summary>
    public void ClaimProgression()
    {
        int index = GetLatestProgressionIndex();
        if (index >= m_Progressions.Count) return;
        var step = m_Progressions[index];
        if (!step.IsComplete) return;

        step.GetProgressionItem();
        SetLatestProgressionIndex(index + 1);
        UseProgression();
        GunController.instance?.InstantiateWeapon();
        Log.Info("[ProgressionController] ClaimProgression => unlocked {0}", step.weapon!.uniqueKey);

        m_Shake.Kill();
        if (!EngineObject.IsNone(m_ProgressionThumbnail)) m_ProgressionThumbnail!.Transform.LocalEulerAngles = default;
        if (!EngineObject.IsNone(m_GetProgBtn)) m_GetProgBtn!.SetActive(false);
        if (!EngineObject.IsNone(m_UnlockWindow))
        {
            if (!EngineObject.IsNone(m_UnlockWindowThumbnail)) m_UnlockWindowThumbnail!.Sprite = step.weapon.m_ColorIcon;
            m_UnlockWindow!.SetActive(true);
        }

        // The panel goes on with the next step, which gathers its points from the next first play on.
        if (index + 1 < m_Progressions.Count)
        {
            var next = m_Progressions[index + 1];
            CheckStep(next, index + 1);
            ShowStep(next, next.passedLevel);
            ShowClaimButton(next);
        }
        else SceneObject.SetActive(false);
        Claimed?.Invoke(step.weapon);
    }

    /// <summary>Closes the unlock window.</summary>
    public void CloseUnlockWindow()
    {
        if (!EngineObject.IsNone(m_UnlockWindow)) m_UnlockWindow!.SetActive(false);
    }

    public int GetLatestProgressionIndex() => Preferences.GetInt(LatestProgressionIndexKey, 0);

    public void SetLatestProgressionIndex(int index) => Preferences.SetInt(LatestProgressionIndexKey, index);

    public bool IsPaidForLevel(int levelIndex) => Preferences.GetInt(PaidKey(levelIndex), 0) == 1;

    /// <summary>Equips the weapon of the step before the current one; with none before it, nothing happens.</summary>
    public void UseProgression()
    {
        int index = GetLatestProgressionIndex();
        if (index <= 0 || index > m_Progressions.Count) return;
        m_Progressions[index - 1].weapon?.EquipWeapon();
    }

    public void ActivateProgression() { }

    /// <summary>The step being collected, or none once every step has been claimed.</summary>
    public SingleProgression? CurrentStep
    {
        get
        {
            int index = GetLatestProgressionIndex();
            return index >= 0 && index < m_Progressions.Count ? m_Progressions[index] : null;
        }
    }

    void ShowStep(SingleProgression step, int passed)
    {
        if (!EngineObject.IsNone(m_ProgressionThumbnail)) m_ProgressionThumbnail!.Sprite = step.weapon!.m_BlackIcon;
        if (!EngineObject.IsNone(m_SliderImage)) m_SliderImage!.FillAmount = Fraction(passed, step);
        if (!EngineObject.IsNone(m_GetProgBtn)) m_GetProgBtn!.SetActive(false);
        ShowCount(passed, step);
    }

    void ShowCount(int passed, SingleProgression step)
    {
        if (EngineObject.IsNone(m_ProgressText)) return;
        int shown = Math.Min(passed, step.levelsShouldPass);
        m_ProgressText!.Value = shown.ToString(CultureInfo.InvariantCulture) + " / " + step.levelsShouldPass.ToString(CultureInfo.InvariantCulture);
    }

    static float Fraction(int passed, SingleProgression step) => Math.Min(1f, (float)passed / step.levelsShouldPass);

    void CheckStep(SingleProgression step, int index)
    {
        if (EngineObject.IsNone(step.weapon))
            throw new InvalidOperationException($"[ProgressionController] {SceneObject.Path}: step {index} has no weapon.");
        if (step.levelsShouldPass < 1)
            throw new InvalidOperationException($"[ProgressionController] {SceneObject.Path}: step {index} ({step.weapon!.uniqueKey}) needs {step.levelsShouldPass} levels; it must need at least 1.");
    }

    static string PaidKey(int levelIndex) => PaidKeyPrefix + levelIndex.ToString(CultureInfo.InvariantCulture);
}
