/*
 * Builds the player rig that the derived tests share: three counters, the panels and labels the
 * controller writes to, and an event folder unique to the test. The constructor wires everything
 * before the test's first host step, so the controller's start routine finds its references set.
 * Route() adds a path when a test needs one, and the two event readers turn the logged JSON lines
 * into values that can be compared. Dispose shuts the game down and then removes the folder.
 */
using Engine;
using Engine.Services;
using Engine.UI;
using Game.Tests.Gameplay;
using Norv.Framework.PrimaryResourceSystem;

namespace Game.Tests.Player;

/// <summary>A player rig with its level, score and coin counters, panels and level display; events go to a temporary folder.</summary>
public abstract class PlayerFixture : GameFixture
{
    /// <summary>
    /// A new GUID per instance keeps events of one test out of another's assertions.
    /// </summary>
    protected readonly string ServicesFolder = Path.Combine(Path.GetTempPath(), "stickshot-player-" + Guid.NewGuid().ToString("N"));
    protected readonly PlayerController Player;
    protected readonly IntResource Level, Score, Coins;

    protected PlayerFixture(int level = 3, int coins = 0)
    {
        // Set before the rig exists, so its events go to this test's folder.
        ServiceSettings.DataFolder = ServicesFolder;
        // The names double as preference keys: tests write "level" or read "coins" through
        // Preferences to reach the stored value.
        Level = Counter("level", level);
        Score = Counter("score", 0);
        Coins = Counter("coins", coins);
        var rig = new SceneObject("PlayerRig");
        Player = rig.AddComponent<PlayerController>();
        Player.m_LevelResource = Manager(Level, texts: 0);
        Player.m_ScoreResource = Manager(Score, texts: 0);
        Player.m_TotalCoinResource = Manager(Coins, texts: 0);
        Player.m_TutorialPanel = new SceneObject("Tutorial");
        Player.m_IngamePanel = Panel("Ingame", active: true);
        Player.m_GameOverPanel = Panel("GameOver", active: false);
        Player.m_FinishLevelPanel = Panel("Finish", active: false);
        Player.m_PassedLevelSlider = new SceneObject("LevelSlider").AddComponent<Slider>();
        // The places in a block of five run from 0 to 4, so the largest one still fits on the
        // slider.
        Player.m_PassedLevelSlider.MaxValue = 4f;
        Player.m_LeftSideLevelNumber = new SceneObject("Left").AddComponent<Text>();
        Player.m_RightSideLevelNumber = new SceneObject("Right").AddComponent<Text>();
        Player.m_CurrentLevelText = new SceneObject("Current").AddComponent<Text>();
        Player.m_DoubleScoreLabel = new SceneObject("Double").AddComponent<Text>();
        Player.m_WinParticle = new SceneObject("Confetti");
        Player.m_WinParticle.SetActive(false);
    }

    /// <summary>
    /// Panels start transparent, so an alpha of 1 in a test shows that the controller raised it.
    /// The active flag is the starting state that the checks on ActiveSelf rely on.
    /// </summary>
    static CanvasGroup Panel(string name, bool active)
    {
        var group = new SceneObject(name).AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.SceneObject.SetActive(active);
        return group;
    }

    /// <summary>A route of two walks ahead of the rig, for the flow that stops it.</summary>
    protected WaypointController Route()
    {
        var route = new SceneObject("Route");
        var controller = route.AddComponent<WaypointController>();
        controller.m_TargetObject = Player.Transform;
        // Three points at z = 0, 5 and 10 make two walks of five units, the first point being
        // where the rig stands.
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("W" + i);
            o.Transform.SetParent(route.Transform, false);
            o.Transform.Position = new System.Numerics.Vector3(0f, 0f, i * 5f);
            o.AddComponent<SingleWaypoint>().waypointType = SingleWaypoint.WaypointActionType.Walk;
        }
        return controller;
    }

    /// <summary>
    /// Tokens come back in file order, so comparing arrays checks order and count too. A line
    /// without a "token" property throws and fails the test.
    /// </summary>
    protected string[] AttributionTokens() =>
        Attribution.Events.ReadLines().Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("token").GetString()!).ToArray();

    /// <summary>
    /// Pairs each event's name with its LevelIndex parameter, in file order; an event lacking that
    /// parameter throws here.
    /// </summary>
    protected (string Name, int Level)[] AnalyticsEvents() => Analytics.Events.ReadLines().Select(l =>
    {
        var root = System.Text.Json.JsonDocument.Parse(l).RootElement;
        return (root.GetProperty("event").GetString()!, root.GetProperty("parameters").GetProperty("LevelIndex").GetInt32());
    }).ToArray();

    public override void Dispose()
    {
        // The game is torn down before its folder goes. The folder check is needed because
        // Directory.Delete throws on a missing path, as when a test sent no events.
        base.Dispose();
        if (Directory.Exists(ServicesFolder)) Directory.Delete(ServicesFolder, recursive: true);
    }
}
