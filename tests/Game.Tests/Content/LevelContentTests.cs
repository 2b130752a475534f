/*
 * Loads each level of the build in turn and checks that it has what play depends on. Some rules
 * hold per level, such as the route, groups, keys, theme and fog, while deadly barrels, chaining
 * barrels and bosses are counted across all levels and judged after the loop. A new level is
 * therefore checked without touching the test, as soon as it is in the build.
 */
using Engine;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Gameplay;
using Norv.Lopsen;

namespace Game.Tests.Content;

/// <summary>
/// What every level of the build must hold for the game to play it: a route whose stops each start an enemy group of
/// two to eight zombies, three keys, walls a dragged body can hit, a prop theme and fog.
/// </summary>
public class LevelContentTests : GameFixture
{
    public LevelContentTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void Every_level_routes_its_stops_to_enemy_groups_and_holds_keys_walls_theme_and_fog()
    {
        // Scene 0 is the start-up scene, so a build of 6 scenes has levels 1 to 5.
        int levels = SceneManager.SceneCountInBuild - 1;
        Assert.True(levels >= 5, $"the build holds {levels} level scenes after the start-up scene");
        int deadlyBarrels = 0, chained = 0, bosses = 0;
        for (int level = 1; level <= levels; level++)
        {
            // Loading must replace the previous level: the Assert.Single checks below would find
            // two routes if the old one stayed.
            SceneManager.LoadScene(level);
            Host.Step();
            string name = SceneManager.ActiveScene.Name;

            var route = Assert.Single(SceneObject.FindObjectsOfType<WaypointController>());
            var groups = SceneObject.FindObjectsOfType<EnemyGroup>();
            // The last waypoint is left out because it ends the route, so a stop there needs no
            // enemy group. With 8 waypoints, only the first 7 are searched for stops.
            var stops = route.m_Waypoints.Take(route.m_Waypoints.Count - 1)
                .Where(w => w.waypointType == SingleWaypoint.WaypointActionType.Stop).ToList();
            Assert.InRange(stops.Count, 2, 6);
            // One group per stop: a spare group would never be sent, and a missing one would leave
            // a stop with nobody to fight.
            Assert.Equal(stops.Count, groups.Length);
            foreach (var stop in stops)
            {
                // A stop sends its group, or introduces the level's boss, who sends its group after the introduction.
                var call = Assert.Single(stop.onCompleteStep.Calls);
                // A boss stop passes different checks and skips the StartAttack ones below, since
                // the boss itself holds the group to send, which must be one of this level's.
                if (call.Target is BossController boss)
                {
                    Assert.Equal(nameof(BossController.Introduce), call.Method);
                    Assert.Contains(boss.m_Group, groups);
                    Assert.NotNull(boss.m_IntroCamera);
                    Assert.NotNull(boss.m_HealthBar);
                    Assert.NotNull(boss.m_ThrowTemplate);
                    bosses++;
                    continue;
                }
                Assert.Equal("StartAttack", call.Method);
                Assert.IsType<EnemyGroup>(call.Target);
            }
            foreach (var group in groups)
                Assert.InRange(group.SceneObject.GetComponentsInChildren<SingleEnemy>().Length, 2, 8);
            // No waypoint may be listed twice; a repeat would make the distinct count smaller than
            // the list.
            Assert.Equal(route.m_Waypoints.Count, route.m_Waypoints.Distinct().Count());
            Assert.Contains(route.m_Waypoints, w => w.waypointType == SingleWaypoint.WaypointActionType.Walk);

            Assert.Equal(3, SceneObject.FindObjectsOfType<SingleKeyManager>().Length);
            Assert.Contains(SceneObject.FindObjectsOfType<TriggerCollisionTag>(), t => t.tagType == TriggerCollisionTag.TagType.Probe);
            Assert.NotEqual(LevelProbMaterials.LevelTheme.None, Assert.Single(SceneObject.FindObjectsOfType<LevelProbMaterials>()).m_LevelTheme);
            var fog = Assert.Single(SceneObject.FindObjectsOfType<LevelFogController>());
            // The end must lie strictly beyond the start; equal distances fail as well.
            Assert.True(fog.m_EndDistance > fog.m_StartDistance, $"{name}: fog ends before it starts");
            foreach (var barrel in SceneObject.FindObjectsOfType<ExplosiveEnv>())
            {
                if (barrel.m_KillPlayer) deadlyBarrels++;
                if (barrel.m_KillOthers) chained++;
            }
        }
        Assert.True(deadlyBarrels > 0, "no barrel in the build kills the player");
        // More than one is required because a chain needs a second barrel to carry it on.
        Assert.True(chained > 1, "no barrels set each other off");
        Assert.True(bosses >= 2, $"the build has {bosses} level bosses");
        // Checked once after the loop, so an error logged while loading any of the levels fails
        // the test.
        Assert.Empty(LogLines.Errors);
    }
}
