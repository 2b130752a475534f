/*
 * Tests how an enemy group runs an attack: which enemy the player watches, how walkers space
 * themselves and kill, and when the route goes on. The constructor gives the player a two-stop
 * route whose stops log their completion, and a group linked to that player. Tests add enemies
 * with Member, step once, call StartAttack and let time pass. The log in _route then shows how
 * many times the group resumed the route.
 */
using System.Numerics;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Enemy;

public class EnemyGroupTests : EnemyFixture
{
    readonly EnemyGroup _group;
    /// <summary>
    /// Receives "stop0" and "stop1" as the stops complete, so its calls show both the number and
    /// the order of resumes.
    /// </summary>
    readonly StepLog _route;

    public EnemyGroupTests()
    {
        _route = new SceneObject("RouteLog").AddComponent<StepLog>();
        // A route of two stops where the rig already stands: each resume completes one stop at once.
        var route = new SceneObject("Route").AddComponent<WaypointController>();
        // Keeps the route still until the group resumes it; otherwise a stop could be logged
        // before any attack.
        route.m_StartOnAwake = false;
        route.m_TargetObject = Player.Transform;
        for (int i = 0; i < 2; i++)
        {
            var stop = new SceneObject("Stop" + i);
            // Parented with no offset, both stops lie at the origin, where the rig stands.
            stop.Transform.SetParent(route.Transform, false);
            var waypoint = stop.AddComponent<SingleWaypoint>();
            waypoint.waypointType = SingleWaypoint.WaypointActionType.Stop;
            waypoint.onCompleteStep.Add(_route, nameof(StepLog.Mark), "stop" + i);
        }
        // Called once both stops are children of the route, so the controller works from the full
        // list.
        route.OnChageAnySibling();
        Player.m_Waypoint = route;

        _group = new SceneObject("Group").AddComponent<EnemyGroup>();
        _group.m_PlayerLink = PlayerLink;
    }

    /// <summary>
    /// Makes a bare enemy with no body variant, parented to the group before the first step. The
    /// default speed of 0 keeps it in place, so distances chosen by a test stay exact.
    /// </summary>
    SingleEnemy Member(Vector3 at, float speed = 0f, string name = "Zombie")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_group.Transform, false);
        o.Transform.Position = at;
        var enemy = o.AddComponent<SingleEnemy>();
        enemy.m_Player = PlayerLink;
        enemy.m_WeaponChance = 0f;
        enemy.m_MovementSpeed = speed;
        return enemy;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_watched_enemy_changes_at_most_once_per_cool_down_and_only_to_a_walking_one(bool awareOneWalks)
    {
        // Placed at 1.5 units against 1 for the other enemy, so it is never the nearest and can be
        // watched only through the later change.
        var aware = Member(new Vector3(1.5f, 0f, 0f), name: "Aware");
        var nearest = Member(new Vector3(0f, 0f, 1f), name: "Nearest");
        Host.Step();

        _group.StartAttack();
        // Cleared after the start, when the enemies have been sent, so that this one counts as
        // standing.
        if (!awareOneWalks) aware.isMoving = false;
        Assert.Same(nearest.Transform, Player.m_AwareEnemy);
        // The two waits bracket the cool-down: no change may show after 0.9 s, and the change must
        // have happened by 1.1 s.
        Host.RunSeconds(0.9f);
        Assert.Same(nearest.Transform, Player.m_AwareEnemy);
        Host.RunSeconds(0.2f);
        Assert.Same(awareOneWalks ? aware.Transform : nearest.Transform, Player.m_AwareEnemy);
    }

    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_earlier_one_is_the_nearest()
    {
        // Both enemies stand 3 units away, well outside this distance, so only the choice of the
        // nearest decides.
        _group.m_AwareDistance = 0.5f;
        var first = Member(new Vector3(-3f, 0f, 0f), name: "First");
        Member(new Vector3(3f, 0f, 0f), name: "Second");
        Host.Step();

        _group.StartAttack();

        Assert.Same(first.Transform, Player.m_AwareEnemy);
    }

    [Fact]
    public void When_all_die_in_one_frame_the_route_resumes_once_after_the_pause()
    {
        var a = Member(new Vector3(0f, 0f, 5f), speed: 0.5f);
        var b = Member(new Vector3(1f, 0f, 5f), speed: 0.5f);
        Host.Step();
        _group.StartAttack();
        Host.RunFrames(3);

        _group.KillAllEnemies();
        // By now the attack is over but the pause is still running, so nothing may be logged yet.
        Host.RunSeconds(0.4f);
        Assert.Empty(_route.Calls);
        Assert.False(_group.IsAttacking);
        Assert.False(a.isAttacking || a.isMoving || b.isAttacking || b.isMoving);

        Host.RunSeconds(2f);
        // Each resume completes one stop at once, so a resume for each death would have added
        // "stop1".
        Assert.Equal(new[] { "stop0" }, _route.Calls);
        Assert.False(a.isAlive || b.isAlive);
    }

    [Fact]
    public void A_group_without_enemies_finishes_on_the_frame_after_it_starts()
    {
        Host.Step();
        _group.StartAttack();
        Assert.True(_group.IsAttacking);

        Host.Step();
        Assert.False(_group.IsAttacking);
        // Long enough for the pause before the route resumes; together with the 0.4 s check in the
        // test above, it places that pause between the two.
        Host.RunSeconds(0.6f);
        Assert.Equal(new[] { "stop0" }, _route.Calls);
    }

    [Fact]
    public void Enemies_dead_before_the_start_are_sent_but_do_not_move()
    {
        var dead = Member(new Vector3(0f, 0f, 5f), speed: 1f, name: "Dead");
        var alive = Member(new Vector3(2f, 0f, 5f), speed: 1f, name: "Alive");
        Host.Step();
        // Has to come before StartAttack, since the case is about an enemy the group finds already
        // dead.
        dead.Die();

        _group.StartAttack();
        Host.RunSeconds(0.5f);

        Assert.True(dead.isAttacking);
        // Exact equality, so even one frame of walking at speed 1 would fail.
        Assert.Equal(new Vector3(0f, 0f, 5f), dead.Transform.Position);
        // At speed 1 for half a second towards the origin from (2, 0, 5), Z falls by about 0.46 to
        // near 4.54, clear of the 4.9 limit.
        Assert.True(alive.Transform.Position.Z < 4.9f);
    }

    [Fact]
    public void An_enemy_within_the_kill_distance_kills_the_player_and_stops()
    {
        // Starts inside the kill distance with a speed of 0, so the kill needs no walking.
        var close = Member(new Vector3(0f, 0f, 0.15f));
        Host.Step();

        _group.StartAttack();
        Host.Step();

        Assert.True(Player.m_IsPlayerDead);
        Assert.False(close.isMoving);
        Assert.True(LogLines.Contains("[PlayerController] KillPlayer => Player is Dead!"));
        // Killing the player does not end the attack while the enemy lives.
        Assert.True(_group.IsAttacking);
    }

    // Three zombies bunched together walk at a rig that stands on a step above them: they spread out, reach it
    // quickly, stand at the kill distance instead of inside the camera, and kill it.
    [Fact]
    public void A_bunched_group_spreads_out_stops_at_the_kill_distance_and_kills_the_rig_on_a_step()
    {
        // The height matters: with a kill distance of 1, counting the 0.8 step would make a zombie
        // come within 0.6 on the ground, as 0.6² + 0.8² = 1.
        Player.Transform.Position = new Vector3(0f, 0.8f, 0f);
        _group.m_KillDistance = 1f;
        // A and C start at the same point, where no direction leads from one to the other, so
        // spreading out must also work from zero distance.
        var zombies = new[]
        {
            Member(new Vector3(0f, 0f, 5f), speed: 1.5f, name: "A"),
            Member(new Vector3(0.05f, 0f, 5.1f), speed: 1.5f, name: "B"),
            Member(new Vector3(0f, 0f, 5f), speed: 1.5f, name: "C"),
        };
        Host.Step();
        _group.StartAttack();

        float nearestToRig = float.MaxValue, nearestPair = float.MaxValue;
        // Stays negative if the player never dies, which makes the range check below fail.
        float diedAt = -1f;
        for (int frame = 0; frame < 300; frame++)
        {
            Host.Step();
            // Records only the first frame of death; the loop runs on, so spacing is also checked
            // while the zombies stand at the rig.
            if (Player.m_IsPlayerDead && diedAt < 0f) diedAt = frame * Host.FrameTime;
            for (int i = 0; i < zombies.Length; i++)
            {
                var p = zombies[i].Transform.Position;
                nearestToRig = MathF.Min(nearestToRig, new Vector2(p.X, p.Z).Length());
                // The pair distance is ignored for frames 0 to 30, because the zombies start
                // bunched and need time to part. Starting j at i + 1 compares each pair once.
                if (frame > 30)
                    for (int j = i + 1; j < zombies.Length; j++)
                    {
                        var q = zombies[j].Transform.Position;
                        nearestPair = MathF.Min(nearestPair, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
                    }
            }
        }

        // From 5 units to the kill distance of 1 leaves 4 units, about 2.7 s at speed 1.5, so a
        // detour of much length would break the limit.
        Assert.InRange(diedAt, 0f, 3f);
        Assert.True(nearestToRig >= EnemyGroup.StandOffDistance - 0.01f, $"a zombie came {nearestToRig:0.00} m from the rig");
        Assert.True(nearestPair > EnemyGroup.SeparationDistance * 0.8f, $"two zombies stood {nearestPair:0.00} m apart");
        // The zombies must stay on the ground and not climb towards the raised rig.
        Assert.All(zombies, z => Assert.Equal(0f, z.Transform.Position.Y));
    }
}
