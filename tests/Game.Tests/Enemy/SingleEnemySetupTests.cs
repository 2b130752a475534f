/*
 * Checks how a zombie shell becomes a full zombie in its first frames, and how it then walks and
 * dies. Shell creates one that knows the four variants built by the constructor; when the host
 * steps, it picks a variant, takes over that body, may arm itself and hands boss counts to its
 * parts. Settings and the values queued in Chance must therefore be in place before the first
 * step. The later tests drive StartAttack, StopAttack and Die on the finished zombie.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Enemy;

public class SingleEnemySetupTests : EnemyFixture
{
    readonly Template[] _variants;

    public SingleEnemySetupTests() => _variants = [Variant("Type1"), Variant("Type2"), Variant("Type3"), Variant("Type4")];

    SingleEnemy Shell(Vector3 at)
    {
        var enemy = Zombie(_variants[0], at);
        // The list order matters, because a random draw is used as an index into it: 0 is Type1
        // and 2 is Type3.
        enemy.m_EnemiesVariant = _variants.Select(v => v.Root.GetComponent<SingleEnemy>()!).ToList();
        return enemy;
    }

    /// <summary>
    /// A fixed ZombieType2 gives Type2 whatever number is queued. A random pick with 2 drawn gives
    /// Type3 and ignores the set type. The undefined value 7 ends at Type4 and is logged, although
    /// the queued 0 would have meant Type1.
    /// </summary>
    [Theory]
    [InlineData(false, ZombieTypes.ZombieType2, 3, "Type2", false)]
    [InlineData(true, ZombieTypes.ZombieType1, 2, "Type3", false)]
    [InlineData(false, (ZombieTypes)7, 0, "Type4", true)]
    public void Before_its_first_frame_the_shell_takes_the_chosen_variant_body(bool random, ZombieTypes type, int drawn, string expected, bool outOfOrder)
    {
        var enemy = Shell(new Vector3(2f, 0f, 5f));
        enemy.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        enemy.m_IsZombieTypeRandom = random;
        enemy.m_ZombieType = type;
        Chance.Ints.Enqueue(drawn);

        Host.Step();

        Assert.NotNull(enemy.Transform.FindDeep(expected + "Mark"));
        Assert.Null(enemy.Transform.FindDeep("Placeholder"));
        Assert.Same(enemy.Transform, enemy.m_ZombieHolder!.Transform.Parent);
        Assert.Equal(Vector3.Zero, enemy.m_ZombieHolder.Transform.LocalPosition);
        // The parts arrive with the variant's body, so their CurrentEnemy must be turned to the
        // shell, or their hits would reach the discarded copy.
        Assert.Same(enemy, Part(enemy, SingleEnemyPart.EnemyPartType.Head).CurrentEnemy);
        Assert.NotNull(enemy.Animator);
        // The copy of the variant no longer counts as a zombie, and its emptied shell goes when the zombie goes.
        Assert.Single(SceneObject.FindObjectsOfType<SingleEnemy>());
        // Counts what remains of an instantiated variant once its body has been taken: a root
        // object named as a clone, without children.
        static int Shells() => SceneObject.FindObjectsOfType<Transform>().Count(t => t.SceneObject.Name.EndsWith("(Clone)") && t.Parent == null && t.ChildCount == 0);
        Assert.Equal(1, Shells());
        EngineObject.Destroy(enemy.SceneObject);
        Host.RunFrames(2);
        Assert.Equal(0, Shells());
        Assert.Equal(outOfOrder, LogLines.Contains("Zombie type out of oreder"));
    }

    [Theory]
    [InlineData(true, 0.9, true)]
    [InlineData(false, 0.3, true)]
    [InlineData(false, 0.31, false)]
    public void A_weapon_goes_into_a_hand_slot_when_always_given_or_when_the_draw_is_within_the_chance(bool hasWeapon, double draw, bool armed)
    {
        var enemy = Shell(Vector3.Zero);
        enemy.m_HasWeapon = hasWeapon;
        enemy.m_WeaponChance = 0.3f;
        enemy.m_WeaponsInHand = [Template.Build("Axe", _ => { })];
        Chance.Ints.Enqueue(0);
        // A draw is queued only where it decides. The chance is inclusive: with 0.3 set, a draw of
        // 0.3 arms the zombie and 0.31 does not.
        if (!hasWeapon) Chance.Doubles.Enqueue(draw);

        Host.RunFrames(2);

        var grip = enemy.Transform.FindDeep("Grip")!;
        Assert.Equal(armed ? 1 : 0, grip.ChildCount);
        if (armed) Assert.StartsWith("Axe", grip.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void A_boss_gives_its_parts_the_boss_counts_at_the_end_of_its_first_frame()
    {
        var enemy = Shell(Vector3.Zero);
        enemy.m_IsBoss = true;
        Chance.Ints.Enqueue(0);

        Host.RunFrames(2);

        var chest = Part(enemy, SingleEnemyPart.EnemyPartType.Chest);
        Assert.True(chest.IsBoss);
        // The boss values end up in the part's ordinary count fields, both 2 here. They are read
        // after two frames because the handover comes at the end of the first.
        Assert.Equal((2, 2), (chest.m_ChestKnockDownCount, chest.m_HeadknockDownCount));
    }

    [Fact]
    public void An_attacking_zombie_turns_only_about_the_vertical_and_closes_in_without_passing_its_target()
    {
        var enemy = Shell(new Vector3(0f, 0.5f, 10f));
        enemy.Transform.EulerAngles = new Vector3(5f, 0f, 0f);
        var target = new SceneObject("Target").Transform;
        // The target is 1.5 higher than the zombie, which starts with 5 degrees of pitch. Climbing
        // towards it, or turning to face it in full, would show in Y or in the X angle.
        target.Position = new Vector3(3f, 2f, 0f);
        Host.Step();

        enemy.StartAttack(target);
        Assert.True(enemy.isAttacking && enemy.isMoving);
        float last = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            Host.Step();
            var flat = new Vector2(enemy.Transform.Position.X - 3f, enemy.Transform.Position.Z);
            // The distance on the ground may not grow by more than rounding; it would grow if the
            // zombie ran past its target.
            Assert.True(flat.Length() <= last + 1e-4f);
            last = flat.Length();
        }

        Assert.Equal(0.5f, enemy.Transform.Position.Y, 3);
        Assert.InRange(enemy.Transform.Position.Z, 0f, 1f);
        var euler = enemy.Transform.EulerAngles;
        Assert.Equal(5f, euler.X, 1);
        // (3, 0, -10) is the direction from the start to the target. DeltaAngle takes the short
        // way round, so 359 and 1 degrees count as 2 apart.
        Assert.InRange(Mathf.DeltaAngle(euler.Y, Rotations.ToEuler(Rotations.LookRotation(new Vector3(3f, 0f, -10f))).Y), -1.5f, 1.5f);
        Assert.True(enemy.Animator!.GetBool("Walk"));

        enemy.StopAttack();
        var stoppedAt = enemy.Transform.Position;
        // Raising the flag by hand shows that it does not set the zombie walking again after
        // StopAttack.
        enemy.isAttacking = true;
        Host.RunFrames(5);
        Assert.Equal(stoppedAt, enemy.Transform.Position);
        Assert.False(enemy.Animator.GetBool("Walk"));
    }

    [Fact]
    public void Die_greys_out_drops_the_weapon_pays_once_and_removes_the_zombie_later()
    {
        var enemy = Shell(Vector3.Zero);
        enemy.m_HasWeapon = true;
        enemy.m_WeaponsInHand = [Template.Build("Axe", _ => { })];
        // Two renderers that greying must leave alone: the trail has to keep its very material,
        // and the plain one, without a base colour, must not gain one.
        var trail = enemy.SceneObject.AddComponent<Engine.Rendering.TrailRenderer>();
        var trailPaint = new Engine.Rendering.Material(Engine.Rendering.ShaderKind.Lit, BodyColour);
        trail.SharedMaterial = trailPaint;
        var plain = new SceneObject("Plain").AddComponent<Engine.Rendering.MeshRenderer>();
        plain.Transform.SetParent(enemy.Transform, false);
        plain.SharedMaterial = new Engine.Rendering.Material { Name = "No base colour" };
        Chance.Ints.Enqueue(0);
        Host.RunFrames(3);
        Host.RunSeconds(0.15f); // past the level start's score reset, which stops any count running
        var body = enemy.m_ZombieHolder!.GetComponent<Engine.Rendering.MeshRenderer>()!;
        // Kept to show that the body greys on a material of its own: this shared one, which other
        // zombies could use, must keep its colour.
        var shared = body.SharedMaterial!;

        enemy.Die();
        // The second call must change nothing: the score below is 15, not 30.
        enemy.Die();
        Host.RunSeconds(2f);

        Assert.False(enemy.isAlive);
        Assert.Equal(15, Score);
        var axe = SceneObject.Find("Axe(Clone)")!;
        Assert.Null(axe.Transform.Parent);
        Assert.NotNull(axe.GetComponent<BoxCollider>());
        Assert.NotNull(axe.GetComponent<Rigidbody>());
        BodyColour.ToHsv(out float h, out float s, out float v);
        body.SharedMaterial!.Color.ToHsv(out float h2, out float s2, out float v2);
        Assert.Equal((h, s * 0.2f, v * 0.5f), (h2, s2, v2), new Approx());
        Assert.Equal(BodyColour, shared.Color);
        Assert.Same(trailPaint, trail.SharedMaterial);
        Assert.Equal(BodyColour, trailPaint.Color);
        Assert.Empty(plain.SharedMaterial!.Colors);

        Host.RunSeconds(6.5f);
        // IsAlive tells whether the engine object still exists, isAlive whether the zombie lives.
        // The second was already false at 2 s, the first turns false by 8.5 s.
        Assert.False(enemy.IsAlive);
    }

    sealed class Approx : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f;
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
