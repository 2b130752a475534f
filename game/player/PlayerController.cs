using System.Collections;
using System.Globalization;
using System.Numerics;
using _Project.Scripts.Skarvel.Chest;
using Engine;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.HandyCamera;
using Norv.Framework.UI.ResourceCollecting;
using Stickshot.Screens;
using SystemCamera = Engine.Cameras.VirtualCamera;

/// <summary>
/// The player rig and the keeper of the level's flow: starts the level, turns towards the enemy that threatens it,
/// forwards taps to the gun, shakes the camera on hits, and ends the level in success or failure with the matching
/// panels, coin payout and analytics events.
/// </summary>
public class PlayerController : Behaviour
{
    public enum LevelStatus
    {
        Start = 0,
        Finish = 1,
        Fail = 2,
    }

    public const string AttributionStart = "Level_Start";
    public const string AttributionFinish = "Level_Complete";
    public const string AttributionFail = "Level_Fail";
    public const string AnalyticsFail = "level_fail";
    public const string LevelIndexParameter = "LevelIndex";
    const float PanelFadeDuration = 0.5f;
    const float FinishPanelDelay = 1f;
    const float CameraShakeDuration = 0.2f;

    static PlayerController? s_Instance;

    /// <summary>The scene's one instance; a destroyed one (the last scene's) reads as none, so callers skip it.</summary>
    public static PlayerController? instance
    {
        get => s_Instance is { IsAlive: true } ? s_Instance : null;
        set => s_Instance = value;
    }

    [EditorSet] public GunController? m_GunController;
    [EditorSet] public VirtualCameraAssetLink? m_PlayerVirtualCameraAssetLink;
    [EditorSet] public bool m_UseCustomWaypoint;
    [EditorSet] public WaypointController? m_Waypoint;
    [EditorSet] public SingleResourceManager? m_LevelResource;
    [EditorSet] public SingleResourceManager? m_ScoreResource;
    [EditorSet] public SingleResourceManager? m_TotalCoinResource;
    /// <summary>Flies the coins the level pays to the coin meter; without one they are paid at once.</summary>
    [EditorSet] public ResourceCollector? m_CoinCollector;
    [EditorSet] public SceneObject? m_TutorialPanel;
    [EditorSet] public CanvasGroup? m_IngamePanel;
    [EditorSet] public CanvasGroup? m_GameOverPanel;
    [EditorSet] public CanvasGroup? m_FinishLevelPanel;
    [EditorSet] public Slider? m_PassedLevelSlider;
    [EditorSet] public Text? m_LeftSideLevelNumber;
    [EditorSet] public Text? m_RightSideLevelNumber;
    [EditorSet] public Text? m_CurrentLevelText;
    [EditorSet] public Text? m_DoubleScoreLabel;
    [EditorSet] public SceneObject? m_WinParticle;
    [EditorSet] public Vector3 m_FollowRotationOffset = new(0f, 18f, 0f);
    [EditorSet] public float m_AwareCameraRotationDuration = 0.3f;

    public Transform? m_AwareEnemy;
    public bool m_CanMove = true;
    public bool m_IsLevelEnded;
    public bool m_IsPlayerDead;
    public int m_CameraShakeNumber;

    protected override void Start() => StartRoutine(StartRoutineBody());

    IEnumerator StartRoutineBody()
    {
        instance = this;
        Application.TargetFrameRate = 60;
        if (!m_UseCustomWaypoint) m_Waypoint = SceneObject.FindAnyObjectOfType<WaypointController>();
        if (EngineObject.IsNone(m_Waypoint)) Log.Warning("Waypoint variable in player is empty.");
        Initialize();
        yield return new WaitForSeconds(0.1f);
        m_ScoreResource?.ChangeValue(0, true);
    }

    /// <summary>Fills the level display: the level's place in its block of five and the block's ends.</summary>
    public void Initialize()
    {
        int level = LevelValue();
        if (!EngineObject.IsNone(m_PassedLevelSlider)) m_PassedLevelSlider!.Value = Math.Clamp(level % 5, 0, 4);
        if (!EngineObject.IsNone(m_CurrentLevelText)) m_CurrentLevelText!.Value = DifficultyRound.LevelLabel(level, DifficultyRound.Current);
        if (!EngineObject.IsNone(m_LeftSideLevelNumber)) m_LeftSideLevelNumber!.Value = Decimal(Math.Max(level / 5 * 5, 1));
        if (!EngineObject.IsNone(m_RightSideLevelNumber)) m_RightSideLevelNumber!.Value = Decimal(level / 5 * 5 + 5);
    }

    protected override void Update()
    {
        if (m_CanMove && !EngineObject.IsNone(m_AwareEnemy) && IsWatchable(m_AwareEnemy!))
        {
            // A new turn every frame keeps the rig on a moving enemy; pooled, so watching allocates nothing.
            Transform.TweenRotate(FacingAngles.Along(Transform.Position, m_AwareEnemy!.Position, m_FollowRotationOffset),
                m_AwareCameraRotationDuration, RotateMode.Shortest).SetRecyclable(true);
        }
        if (InputQuery.GetKeyDown(Key.P)) FinishLevel();
    }

    /// <summary>Whether the watched object is still worth turning to: a dead enemy is not.</summary>
    static bool IsWatchable(Transform watched)
    {
        var enemy = watched.SceneObject.GetComponent<SingleEnemy>();
        return enemy == null || enemy.isAlive;
    }

    public void StartGame()
    {
        if (!EngineObject.IsNone(m_TutorialPanel)) m_TutorialPanel!.SetActive(false);
        if (!EngineObject.IsNone(m_IngamePanel)) m_IngamePanel!.Alpha = 1f;
        SendAnalyticsLevelEvent(LevelStatus.Start);
    }

    /// <summary>The level is won. Every call pays the score into the coins again; only the first reports it.</summary>
    public void FinishLevel()
    {
        Invoke(ShowFinishPanel, FinishPanelDelay, unscaledTime: true);
        if (!EngineObject.IsNone(m_WinParticle)) m_WinParticle!.SetActive(true);
        // A kill still counting up when the level ends is paid in full.
        int score = m_ScoreResource != null ? m_ScoreResource.GetTargetValue() : 0;
        if (!EngineObject.IsNone(m_DoubleScoreLabel)) m_DoubleScoreLabel!.Value = Decimal(score * 2);
        ChestController.instance?.CheckShowCanvas();
        PayCoins(score);
        AudioController.instance?.PlayHooray();
        if (!m_IsLevelEnded)
        {
            m_IsLevelEnded = true;
            SendAnalyticsLevelEvent(LevelStatus.Finish);
        }
    }

    void ShowFinishPanel() => ShowPanel(m_FinishLevelPanel);

    // The coins fly from where the finish panel shows the payout: its score label, else the screen's centre.
    void PayCoins(int score)
    {
        if (m_TotalCoinResource == null || !m_TotalCoinResource.IsAlive || m_TotalCoinResource.ScoreResource is not { } coins) return;
        var from = !EngineObject.IsNone(m_DoubleScoreLabel) && m_DoubleScoreLabel!.GetComponent<RectTransform>() is { } label
            ? label.ScreenRect.Center
            : Runtime.Current.Input.ScreenSize * 0.5f;
        CoinFlight.Pay(m_CoinCollector, coins, score, from);
    }

    static void ShowPanel(CanvasGroup? panel)
    {
        if (EngineObject.IsNone(panel)) return;
        panel!.SceneObject.SetActive(true);
        panel.TweenFade(1f, PanelFadeDuration);
    }

    public void GameOver()
    {
        ShowPanel(m_GameOverPanel);
        if (!EngineObject.IsNone(m_Waypoint)) m_Waypoint!.StopMoving();
        m_CanMove = false;
        if (!m_IsLevelEnded)
        {
            m_IsLevelEnded = true;
            SendAnalyticsLevelEvent(LevelStatus.Fail);
        }
    }

    /// <summary>An enemy group has reached the player; the group passes itself.</summary>
    public void Die(EnemyGroup? enemyGroup)
    {
        if (m_IsPlayerDead) return;
        m_IsPlayerDead = true;
        Log.Info("[PlayerController] KillPlayer => Player is Dead!");
        GameOver();
    }

    public void RestartGame() => SceneManager.LoadScene(LevelValue() % SceneManager.SceneCount);

    public void LoadNextLevel()
    {
        int scenes = SceneManager.SceneCountInBuild;
        if (scenes == 0)
        {
            Log.ErrorWith(this, "[PlayerController] LoadNextLevel => the build has no scenes to load.");
            return;
        }
        int next = LevelValue() + 1;
        // Past the last level the round goes up and its screen shows before the first level comes again.
        if (next % scenes == 0 && RoundClearedScreen.instance is { } cleared)
        {
            cleared.Show(m_LevelResource);
            return;
        }
        m_LevelResource?.ChangeValue(next, true);
        SceneManager.LoadScene(next % scenes);
    }

    public void SendTouchPos(Vector2 touchPos)
    {
        if (!EngineObject.IsNone(m_GunController)) m_GunController!.DoShoot(touchPos, m_FollowRotationOffset);
    }

    public void ChangeAwareness(Transform? enemy)
    {
        if (ReferenceEquals(enemy, m_AwareEnemy)) return;
        m_AwareEnemy = enemy;
        Log.Info("[PlayerController] ChangeAwareness => Player is looking at +{0}", enemy?.Name ?? "null");
    }

    public void AddScore(int scoreAmount) => m_ScoreResource?.AddValue(scoreAmount);

    public void DoCameraShake() => StartRoutine(CameraShake());

    IEnumerator CameraShake()
    {
        var noise = ShakeNoise();
        // The player's shake setting scales how far the camera shakes, not how fast.
        if (noise != null) { noise.AmplitudeGain = GameSettings.Current.CameraShake; noise.FrequencyGain = 1f; }
        m_CameraShakeNumber++;
        yield return new WaitForSeconds(CameraShakeDuration);
        m_CameraShakeNumber--;
        if (m_CameraShakeNumber == 0)
        {
            noise = ShakeNoise();
            if (noise != null) { noise.AmplitudeGain = 0f; noise.FrequencyGain = 0f; }
        }
    }

    Engine.Cameras.NoiseStage? ShakeNoise()
    {
        var wrapper = EngineObject.IsNone(m_PlayerVirtualCameraAssetLink) ? null : m_PlayerVirtualCameraAssetLink!.LinkedObject;
        if (EngineObject.IsNone(wrapper)) return null;
        var camera = wrapper!.SceneObject.GetComponent<SystemCamera>();
        return EngineObject.IsNone(camera) ? null : camera!.Noise;
    }

    public void DoRevive() { }
    public void DeclineRevive() { }
    public void GetDoubleCoinBtn() { }

    public void SendAnalyticsLevelEvent(LevelStatus status)
    {
        int level = LevelValue();
        string attributionName = status switch
        {
            LevelStatus.Start => AttributionStart,
            LevelStatus.Finish => AttributionFinish,
            _ => AttributionFail,
        };
        string analyticsName = status switch
        {
            LevelStatus.Start => Analytics.EventLevelStart,
            LevelStatus.Finish => Analytics.EventLevelEnd,
            _ => AnalyticsFail,
        };
        Attribution.TrackEvent(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", attributionName, level));
        Analytics.LogEvent(analyticsName, LevelIndexParameter, level);
        Log.Info("[Attribution] {0}_{1}", attributionName, level);
        Log.Info("[Analytics] {0}_{1}", analyticsName, level);
    }

    int LevelValue() => m_LevelResource != null && m_LevelResource.IsAlive ? m_LevelResource.GetValue() : 0;

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
