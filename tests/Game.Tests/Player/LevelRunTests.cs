/*
 * Runs a level from start to finish: the rig walks a three-point route whose completion event
 * calls the player's finish, which pays the score and may open the chest room. The constructor
 * wires route, player and room together, and the test supplies keys and score before the route
 * ends. Results are read from the counters, the preferences, the panels and the event files.
 */
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using _Project.Scripts.Skarvel.Chest;

namespace Game.Tests.Player;

/// <summary>A small level wired the way level data wires it: the route's end finishes the level.</summary>
public class LevelRunTests : PlayerFixture
{
    readonly WaypointController _route;
    readonly ChestController _room;

    public LevelRunTests() : base(level: 2, coins: 10)
    {
        _route = Route();
        // The handler is bound by method name, so the route itself ends the level and the test
        // does not call FinishLevel.
        _route.m_OnWaypointComplete.Add(Player, nameof(PlayerController.FinishLevel));
        new SceneObject("Cues").AddComponent<AudioController>();

        var roomPanel = new SceneObject("ChestRoom");
        var group = roomPanel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        _room = roomPanel.AddComponent<ChestController>();
        // Room and player share one coin counter, so the total checked at the end covers both.
        _room.m_CoinResource = Player.m_TotalCoinResource;
        // Two keys are needed: the case with two opens the room, the case with one leaves it
        // closed.
        _room.m_MaximumKeyCount = 2;
        _room.m_Keys = [new SceneObject("KeyIcon0"), new SceneObject("KeyIcon1")];
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_route_end_pays_the_score_reports_completion_and_opens_the_room_with_all_keys(int keys, bool roomOpens)
    {
        // Lets the start routine's score reset pass first; points added before it would be wiped.
        Host.RunSeconds(0.2f);
        Player.StartGame();
        for (int i = 0; i < keys; i++) _room.CollectKey();
        Player.AddScore(30);

        Assert.True(Host.RunUntil(() => _route.isFinished, 500), "the route never finished");
        Host.RunSeconds(1.2f);

        // 10 starting coins plus the score of 30.
        Assert.Equal(40, Coins.GetValue());
        Assert.Equal(40, Preferences.GetInt("coins"));
        // An open chest room keeps the finish panel, faded in, for its continue button to show.
        Assert.Equal(!roomOpens, Player.m_FinishLevelPanel!.SceneObject.ActiveSelf);
        if (roomOpens) Assert.Equal(1f, Player.m_FinishLevelPanel.Alpha, 2);
        Assert.Equal(["Level_Start_2", "Level_Complete_2"], AttributionTokens());
        Assert.Equal([(Analytics.EventLevelStart, 2), (Analytics.EventLevelEnd, 2)], AnalyticsEvents());
        Assert.Equal(roomOpens ? 1f : 0f, _room.GetComponent<CanvasGroup>()!.Alpha);
        // The last waypoint of the fixture's route lies at z = 2 * 5 = 10.
        Assert.Equal(new Vector3(0f, 0f, 10f), Player.Transform.Position);
        Assert.Empty(LogLines.Errors);
    }
}
