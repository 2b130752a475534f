/*
 * Builds the scene objects that zombie tests share, without loading shipped content. The
 * constructor sets up the random source and the player rig; a test then makes a body with Variant,
 * places a shell with Zombie, runs a frame so the shell takes the body, and fires a DrainTemplate
 * bullet at a zone with Shoot. Hits reach their handlers through the event registrations made by
 * Wire. PlayerLink ties bullets and zombies to the same player, and Chance lets a test script the
 * random draws.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Gameplay;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Norv.Framework.GenericEventSystem;
using NORV.TovikRagdoll;

namespace Game.Tests.Enemy;

/// <summary>
/// Small fight scenes for the zombie tests: a player rig at the origin with a score counter, a projectile template
/// wired as the gun makes them, and zombies that take a variant body with six wired hit zones, a weapon slot, a
/// loose-limb template for each zone and a one-bone ragdoll whose pelvis is the drag handle.
/// </summary>
public abstract class EnemyFixture : GameFixture
{
    /// <summary>The index of <see cref="TriggerCollisionEvent.OnAnyEnterCollision"/> among its events.</summary>
    public const int AnyEnterCollision = 10;
    /// <summary>
    /// Shared by the body holder, the attached limbs and the loose-limb templates, so a test can
    /// compare any of them with one value.
    /// </summary>
    public static readonly Color BodyColour = new(0.2f, 0.8f, 0.3f, 1f);

    protected readonly PlayerController Player;
    protected readonly BehaviourAssetLink PlayerLink;
    protected readonly ScriptedRandom Chance = new();

    protected EnemyFixture()
    {
        // Installed before anything else is created, so draws made through EnemyRandom during the
        // test come from this fixture's queues.
        EnemyRandom.Source = Chance;
        var rig = new SceneObject("PlayerRig");
        Player = rig.AddComponent<PlayerController>();
        Player.m_UseCustomWaypoint = true;
        Player.m_ScoreResource = Manager(Counter("score", 0));
        PlayerLink = Asset.Create<BehaviourAssetLink>("PlayerLink");
        PlayerLink.Link(Player);
        // Replaces whatever player an earlier test left in the static field.
        PlayerController.instance = Player;
    }

    protected int Score => Player.m_ScoreResource!.GetValue();

    /// <summary>
    /// Gives the controller the listed parameters and a single state. No transition is added, so
    /// setting a parameter can be observed without the animator leaving Idle.
    /// </summary>
    protected static AnimatorController Parameters(params (string Name, AnimatorParameterType Type)[] parameters)
    {
        var controller = Asset.Create<AnimatorController>("Parameters");
        foreach (var (name, type) in parameters) controller.AddParameter(name, type);
        controller.AddState("Idle");
        return controller;
    }

    static readonly (string, AnimatorParameterType)[] ZombieParameters =
    [
        ("Walk", AnimatorParameterType.Bool), ("WalkType", AnimatorParameterType.Float),
        ("HitLeft", AnimatorParameterType.Trigger), ("HitRight", AnimatorParameterType.Trigger),
        ("HitOnHead", AnimatorParameterType.Trigger), ("FallDown-Back", AnimatorParameterType.Trigger),
    ];

    /// <summary>
    /// Each call makes its own material, named after the object, so two painted objects of a body
    /// do not share one.
    /// </summary>
    static MeshRenderer Paint(SceneObject o, Color colour)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(ShaderKind.Lit, colour, o.Name + " paint");
        return renderer;
    }

    // ---- projectiles ------------------------------------------------------------------------------

    /// <summary>A projectile as the gun's template holds it: body, collider, Bullet tag, collision event wired to DoHit.</summary>
    protected Template DrainTemplate(float speed = 10f, float lifeTime = 5f) => Template.Build("Drain", root =>
    {
        var body = root.AddComponent<Rigidbody>();
        // Without gravity the shot keeps to the straight line it was aimed along.
        body.UseGravity = false;
        body.Mass = 0.1f;
        root.AddComponent<SphereCollider>().Radius = 0.05f;
        root.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.Bullet;
        var events = root.AddComponent<TriggerCollisionEvent>();
        var trail = root.AddComponent<TrailRenderer>();
        var visual = SceneObject.CreateDetached("Visual");
        visual.Transform.SetParent(root.Transform, false);
        var animator = visual.AddComponent<Animator>();
        animator.Controller = Parameters(("Hit", AnimatorParameterType.Trigger));
        var drain = root.AddComponent<DrainBullet>();
        drain.m_MovementSpeed = speed;
        drain.m_LifeTime = lifeTime;
        drain.m_BulletObj = animator;
        drain.m_Trail = trail;
        drain.m_PlayerLink = PlayerLink;
        // Comes last because the registration needs both the bullet that handles the hit and the
        // event source.
        Wire(root, drain, events);
    });

    /// <summary>Wires the collision-entry event of <paramref name="events"/> to action 0 of <paramref name="handler"/>.</summary>
    protected static void Wire(SceneObject on, EngineObject handler, TriggerCollisionEvent events)
    {
        var registeror = on.AddComponent<AwakeeEventRegisteror>();
        // Action and event are both chosen by position: action 0 of the handler and event 10 of
        // the collision component. Reordering either list would connect something else without a
        // compile error.
        registeror.Registers.Add(new RegisterData(handler, 0, events, AnyEnterCollision));
    }

    /// <summary>
    /// The bullet faces along the line between the two points, so they must differ; a zero-length
    /// direction gives no rotation.
    /// </summary>
    protected static DrainBullet Fire(Template drain, Vector3 from, Vector3 towards) =>
        drain.Instantiate(from, Rotations.LookRotation(towards - from)).GetComponent<DrainBullet>()!;

    // ---- zombies ----------------------------------------------------------------------------------

    /// <summary>Where each zone sits on the body, relative to the zombie's feet.</summary>
    public static readonly Dictionary<SingleEnemyPart.EnemyPartType, Vector3> ZoneAt = new()
    {
        [SingleEnemyPart.EnemyPartType.Head] = new(0f, 1.7f, 0f),
        [SingleEnemyPart.EnemyPartType.Chest] = new(0f, 1.2f, 0f),
        [SingleEnemyPart.EnemyPartType.LeftHand] = new(-0.45f, 1.2f, 0f),
        [SingleEnemyPart.EnemyPartType.RightHand] = new(0.45f, 1.2f, 0f),
        [SingleEnemyPart.EnemyPartType.LeftLeg] = new(-0.15f, 0.4f, 0f),
        [SingleEnemyPart.EnemyPartType.RightLeg] = new(0.15f, 0.4f, 0f),
    };

    /// <summary>
    /// Read while Variant builds a body, so a test that needs a dragger sets this before calling
    /// Variant.
    /// </summary>
    protected Template? RagdollDraggerTemplate;
    /// <summary>
    /// Copied into each shell by Zombie; setting it later does not reach zombies already made.
    /// </summary>
    protected Template? SplashTemplate;

    /// <summary>A zombie body variant: root with its own SingleEnemy, the body holder with animator, zones and ragdoll.</summary>
    protected Template Variant(string name, Action<SingleEnemyPart>? setUpPart = null) => Template.Build(name, root =>
    {
        var enemy = root.AddComponent<SingleEnemy>();
        var holder = SceneObject.CreateDetached("Body");
        holder.Transform.SetParent(root.Transform, false);
        enemy.m_ZombieHolder = holder;
        holder.AddComponent<Animator>().Controller = Parameters(ZombieParameters);
        Paint(holder, BodyColour);
        // Names a child after the variant, so "Brute" gives "BruteMark" and a test can tell which
        // body a zombie took.
        Child(holder, name + "Mark", Vector3.Zero);

        var skeleton = Child(holder, "Skeleton", Vector3.Zero);
        var generator = skeleton.AddComponent<TovikRuntimeRagdollGenerator>();
        // The config must be in place before GenerateFiles below, which stores the captured
        // ragdoll through it.
        generator.ragdollConfig = Asset.Create<TovikRagdollConfig>(name + " ragdoll");
        generator.RagdollPhysicsLayer = "Ragdoll";
        var pelvis = Child(skeleton, "Pelvis", new Vector3(0f, 1f, 0f));
        pelvis.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.3f);
        pelvis.AddComponent<Rigidbody>();
        pelvis.AddComponent<EnemyTagger>().enemyPartTag = EnemyTagger.EnemyPartTag.Handle;
        // The pelvis needs its collider, rigid body and tag by now, since this captures them.
        // Stripping comes second: in the other order there would be nothing left to capture.
        generator.GenerateFiles();
        generator.RemoveExtraComponents();

        // The zones do not overlap, so a straight shot at a centre meets the intended one. The
        // chest box covers heights 1.05 to 1.35 and the head sphere 1.55 to 1.85; the hands begin
        // 0.325 to the side, where the chest ends at 0.125.
        foreach (var (type, at) in ZoneAt)
        {
            var zone = Child(holder, type.ToString(), at);
            if (type == SingleEnemyPart.EnemyPartType.Head) zone.AddComponent<SphereCollider>().Radius = 0.15f;
            else zone.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.3f, 0.3f);
            zone.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.AI;
            var events = zone.AddComponent<TriggerCollisionEvent>();
            var part = zone.AddComponent<SingleEnemyPart>();
            part.m_EnemyPartType = type;
            var limb = Child(zone, type + "Limb", Vector3.Zero);
            Paint(limb, BodyColour);
            part.m_LinkedLimbOriginal = limb;
            part.m_LinkedLimbTemplate = Template.Build("Loose" + type, l => Paint(l, BodyColour));
            part.m_RagdollDragger = RagdollDraggerTemplate;
            // Runs after the defaults are assigned, so a test can override the limb, the templates
            // or the dragger for chosen zones.
            setUpPart?.Invoke(part);
            Wire(zone, part, events);
            // The grip hangs from the right hand's limb and not from its zone, so it shares
            // whatever happens to that limb.
            if (type == SingleEnemyPart.EnemyPartType.RightHand)
                Child(limb, "Grip", Vector3.Zero).AddComponent<EnemyTagger>().enemyPartTag = EnemyTagger.EnemyPartTag.WeaponHolder;
        }
    });

    /// <summary>
    /// Parents without keeping the world position and then sets the local one, so the offset is
    /// always relative to the parent.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = SceneObject.CreateDetached(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>A zombie shell placed in the scene that takes <paramref name="variant"/> before its first frame.</summary>
    protected SingleEnemy Zombie(Template variant, Vector3 at, Transform? group = null, string name = "Zombie")
    {
        var shell = new SceneObject(name);
        if (group != null) shell.Transform.SetParent(group, false);
        // Set after parenting and in world space, so the zombie stands at the given point wherever
        // its group is.
        shell.Transform.Position = at;
        shell.AddComponent<TriggerCollisionTag>().tagType = TriggerCollisionTag.TagType.AI;
        // One kinematic body carries the hit zones as the zombie walks.
        shell.AddComponent<Rigidbody>().IsKinematic = true;
        // Stands in as the body holder until the zombie takes its variant. It has no hit zones.
        var placeholder = new SceneObject("Placeholder");
        placeholder.Transform.SetParent(shell.Transform, false);
        var enemy = shell.AddComponent<SingleEnemy>();
        enemy.m_ZombieHolder = placeholder;
        enemy.m_Player = PlayerLink;
        // With a single entry, any choice among variants ends at this body.
        enemy.m_EnemiesVariant = [variant.Root.GetComponent<SingleEnemy>()!];
        enemy.m_WeaponChance = 0f;
        enemy.wallDeathSplash = SplashTemplate;
        return enemy;
    }

    /// <summary>
    /// Searches the hierarchy at the time of the call and throws if no zone matches. A shell fresh
    /// from Zombie has only its placeholder, so a frame must run first.
    /// </summary>
    protected static SingleEnemyPart Part(SingleEnemy enemy, SingleEnemyPart.EnemyPartType type)
    {
        var parts = enemy.SceneObject.GetComponentsInChildren<SingleEnemyPart>();
        return parts.First(p => p.PartType == type);
    }

    protected static Vector3 ZoneCentre(SingleEnemy enemy, SingleEnemyPart.EnemyPartType type) => Part(enemy, type).Transform.Position;

    /// <summary>Fires at a zone from 1.5 units in front of the zombie and lets the hit play out.</summary>
    protected DrainBullet Shoot(Template drain, SingleEnemy enemy, SingleEnemyPart.EnemyPartType type, int frames = 15)
    {
        // The aim is taken once, so a zombie that walks during the flight can move away from it.
        var target = ZoneCentre(enemy, type);
        // The start is on the negative Z side, which faces the rig at the origin when the zombie
        // stands at positive Z.
        var bullet = Fire(drain, target + new Vector3(0f, 0f, -1.5f), target);
        Host.RunFrames(frames);
        return bullet;
    }
}

/// <summary>A random source that hands out scripted numbers first and falls back to a seeded generator.</summary>
public sealed class ScriptedRandom : Random
{
    /// <summary>
    /// A fixed seed makes the unscripted draws repeat from run to run.
    /// </summary>
    readonly Random _fallback = new(1234);
    /// <summary>
    /// Handed out in order and without a range check: with 7 queued, Next(0, 3) returns 7. Queue
    /// values that suit the call they are meant for.
    /// </summary>
    public readonly Queue<int> Ints = new();
    public readonly Queue<double> Doubles = new();

    /// <summary>
    /// The queues serve this overload and NextDouble; the other members of Random are not
    /// overridden and do not consult them.
    /// </summary>
    public override int Next(int minValue, int maxValue) => Ints.Count > 0 ? Ints.Dequeue() : _fallback.Next(minValue, maxValue);
    public override double NextDouble() => Doubles.Count > 0 ? Doubles.Dequeue() : _fallback.NextDouble();
}
