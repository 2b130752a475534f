using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.HandyCamera;
using Engine.Scenes;
using Norv.Framework.UI.ResourceCollecting;

/// <summary>
/// The player rig and the keeper of the level's flow: starts the level, turns towards the enemy that threatens it,
/// forwards taps to the gun, shakes the camera on hits, and ends the level in success or failure with the matching
/// panels, coin payout and analytics events. The rig's own work (turning, taps) is here; the level's start and end
/// (<see cref="LevelFlow"/>), its texts (<see cref="LevelTexts"/>) and the camera shake (<see cref="CameraShake"/>)
/// are helpers it owns.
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

    /// <summary>The scene's one instance; a destroyed one (the last scene's) reads as none, so callers skip it.</summary>
    public static PlayerController? instance
    {
        get => SceneInstance<PlayerController>.Get();
        set => SceneInstance<PlayerController>.Set(value);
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

    LevelFlow? _flow;
    LevelTexts? _texts;
    CameraShake? _shake;

    internal LevelFlow Flow => _flow ??= new LevelFlow(this);
    internal LevelTexts Texts => _texts ??= new LevelTexts(this);
    CameraShake Shake => _shake ??= new CameraShake(this);

    protected override void Start() => StartRoutine(StartRoutineBody());

    // Coins the finish owes are paid even when the level ends (quit, scene change) before its panel showed.
    protected override void OnApplicationQuit() => Flow.PayOwedCoins(fly: false);
    protected override void OnDestroy() => Flow.PayOwedCoins(fly: false);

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
    public void Initialize() => Texts.ShowLevel(Flow.LevelValue());

    protected override void Update()
    {
        if (m_CanMove && !EngineObject.IsNone(m_AwareEnemy) && IsWatchable(m_AwareEnemy))
        {
            // A new turn every frame keeps the rig on a moving enemy; pooled, so watching allocates nothing. The rig
            // only turns about the vertical: the view stays level however close the enemy comes.
            Transform.TweenRotate(FacingAngles.AlongFlat(Transform.Position, m_AwareEnemy.Position, m_FollowRotationOffset),
                m_AwareCameraRotationDuration, RotateMode.Shortest).SetRecyclable(true);
        }
        // A developer shortcut: a normal run must not finish levels (and pay coins) from the keyboard.
        if (Application.DeveloperMode && InputQuery.GetKeyDown(Key.P)) FinishLevel();
    }

    /// <summary>Whether the watched object is still worth turning to: a dead enemy is not.</summary>
    static bool IsWatchable(Transform watched)
    {
        var enemy = watched.SceneObject.GetComponent<SingleEnemy>();
        return enemy == null || enemy.isAlive;
    }

    public void StartGame() => Flow.StartGame();

    /// <summary>The level is won. Every call pays the score into the coins again; only the first reports it.</summary>
    public void FinishLevel() => Flow.FinishLevel();

    public void GameOver() => Flow.GameOver();

    /// <summary>An enemy group has reached the player; the group passes itself.</summary>
    public void Die(EnemyGroup? enemyGroup) => Flow.Die();

    public void RestartGame() => Flow.RestartGame();

    public void LoadNextLevel() => Flow.LoadNextLevel();

    public void SendTouchPos(Vector2 touchPos)
    {
        if (!EngineObject.IsNone(m_GunController)) m_GunController.DoShoot(touchPos, m_FollowRotationOffset);
    }

    public void ChangeAwareness(Transform? enemy)
    {
        if (ReferenceEquals(enemy, m_AwareEnemy)) return;
        m_AwareEnemy = enemy;
        Log.Info("[PlayerController] ChangeAwareness => Player is looking at +{0}", enemy?.Name ?? "null");
    }

    public void AddScore(int scoreAmount) => m_ScoreResource?.AddValue(scoreAmount);

    public void DoCameraShake() => StartRoutine(Shake.Shake());

    public void DoRevive() { }
    public void DeclineRevive() { }
    public void GetDoubleCoinBtn() { }

    public void SendAnalyticsLevelEvent(LevelStatus status) => Flow.Report(status);
}
