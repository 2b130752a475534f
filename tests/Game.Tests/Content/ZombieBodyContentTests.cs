/*
 * Checks the shipped zombie bodies in two ways. Each body is dropped as a ragdoll on a floor built
 * by the constructor, given time to settle, and then measured for sinking, falling, speed and
 * joint drift. Separately, the knock-down counts of the boss bodies are compared with those of the
 * ordinary ones. Physics runs in steps of 0.02 s, which the frame limits here depend on.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Tests.Gameplay;
using NORV.TovikRagdoll;

namespace Game.Tests.Content;

/// <summary>
/// The zombie bodies as the content ships them: each variant falls as a ragdoll from its captured configuration,
/// comes to rest on a floor without sinking into it, and its joints keep the bones together.
/// </summary>
public class ZombieBodyContentTests : GameFixture
{
    public static TheoryData<string> Bodies => new() { "Walker", "Brute", "Skinny", "Hunch", "BossWalker", "BossBrute" };

    public ZombieBodyContentTests() : base(0.02f)
    {
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
        var floor = new SceneObject("Floor");
        // A box one unit high centred at -0.5 has its top at y = 0, so heights measured later are
        // heights above the floor.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_dropped_as_a_ragdoll_rests_on_the_floor_with_its_joints_holding(string body)
    {
        var template = Resources.Load<Template>("Templates/Zombies/Bodies/" + body);
        Assert.NotNull(template);
        var zombie = template!.Instantiate(new Vector3(0f, 0.4f, 0f), Rotations.Euler(0f, 30f, 0f));
        Host.Step();
        var generator = zombie.GetComponentInChildren<TovikRuntimeRagdollGenerator>()!;
        var bones = zombie.GetComponentsInChildren<SingleRagdollSetting>();
        Assert.Equal(9, bones.Length);
        // Alive, the bones carry no physics: it was captured and stripped.
        foreach (var bone in bones) Assert.Null(bone.GetComponent<Rigidbody>());
        // Taken while the bones still hold their pose without physics; this is the reference for
        // joint drift.
        var rest = bones.ToDictionary(b => b, b => b.Transform.LocalPosition);

        // The animator is switched off before the ragdoll is restored, since it would otherwise
        // keep writing poses over the bones that physics moves.
        zombie.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled = false;
        Assert.True(generator.RestoreRagdoll());
        // The solver's contact order depends on what the process simulated before, so a body may take a little
        // longer to settle from one run to the next: it must be at rest within eight seconds.
        Host.RunSeconds(4f);
        // At 0.02 s a frame, 200 frames are four more seconds, which with the four above give the
        // limit of eight. The wait ends early once the fastest bone drops below 0.5.
        Host.RunUntil(() => FastestBone(bones) < 0.5f, maxFrames: 200);

        // Each value starts at the end that any bone can replace, so the loop leaves the lowest
        // point, the highest speed and the largest drift of the whole body.
        float lowest = float.MaxValue, fastest = 0f, worstStretch = 0f;
        foreach (var bone in bones)
        {
            var rb = bone.GetComponent<Rigidbody>();
            Assert.NotNull(rb);
            var (min, _) = bone.GetComponent<Collider>()!.Bounds;
            lowest = MathF.Min(lowest, min.Y);
            fastest = MathF.Max(fastest, rb!.Velocity.Length());
            // Drift is measured only where the direct parent is a bone too. The topmost bone has
            // no such parent, and its local position changes simply because the body falls.
            if (bone.Transform.Parent?.GetComponent<SingleRagdollSetting>() != null)
                worstStretch = MathF.Max(worstStretch, Vector3.Distance(bone.Transform.LocalPosition, rest[bone]));
        }
        var hips = bones.First(b => b.SceneObject.Name == "Hips").Transform.Position;
        // The floor's top is at zero, so this allows 0.08 units of contact overlap.
        Assert.True(lowest > -0.08f, $"{body}: a bone sank into the floor (lowest point {lowest:0.000})");
        Assert.True(hips.Y < 0.6f, $"{body}: the body did not fall (hips at {hips.Y:0.00})");
        Assert.True(fastest < 0.5f, $"{body}: the ragdoll is still moving at {fastest:0.00} after eight seconds");
        Assert.True(worstStretch < 0.12f, $"{body}: a joint let its bone drift {worstStretch:0.000} from its parent");
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Every_boss_body_takes_more_chest_and_head_hits_than_any_zombie_body()
    {
        (int Chest, int Head) Counts(string body, bool boss)
        {
            // A new instance is made for each count, so turning one body's parts into boss parts
            // does not carry over to another.
            var zombie = Resources.Load<Template>("Templates/Zombies/Bodies/" + body)!.Instantiate(Vector3.Zero, Quaternion.Identity);
            var parts = zombie.GetComponentsInChildren<SingleEnemyPart>();
            // The change has to come before the counts are read, because the boss figures are the
            // ones being compared.
            if (boss) foreach (var part in parts) part.ChangeToBoss();
            return (parts.Single(p => p.PartType == SingleEnemyPart.EnemyPartType.Chest).m_ChestKnockDownCount,
                    parts.Single(p => p.PartType == SingleEnemyPart.EnemyPartType.Head).m_HeadknockDownCount);
        }
        // The bosses are held against the highest chest count and the highest head count
        // separately, which may come from different bodies; a tie fails.
        var zombies = new[] { "Walker", "Brute", "Skinny", "Hunch" }.Select(b => Counts(b, boss: false)).ToList();
        foreach (var body in new[] { "BossWalker", "BossBrute" })
        {
            var boss = Counts(body, boss: true);
            Assert.True(boss.Chest > zombies.Max(z => z.Chest), $"{body}: {boss.Chest} chest hits");
            Assert.True(boss.Head > zombies.Max(z => z.Head), $"{body}: {boss.Head} head hits");
        }
    }

    /// <summary>
    /// Bones without a rigid body are passed over, and the result is 0 when none has one. A low
    /// value alone therefore does not prove that a ragdoll exists, which the test asserts for each
    /// bone.
    /// </summary>
    static float FastestBone(SingleRagdollSetting[] bones)
    {
        float fastest = 0f;
        foreach (var bone in bones)
            if (bone.GetComponent<Rigidbody>() is { } rb) fastest = MathF.Max(fastest, rb.Velocity.Length());
        return fastest;
    }
}
