using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Tweening;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>Receives the footstep event of the test's stomp clip.</summary>
public sealed class FootstepCounter : Behaviour
{
    public int Steps;
    public float Loudness;
    void Footstep(float loudness) { Steps++; Loudness = loudness; }
}

public class AnimatorAllocationTests : GameFixture
{
    const string Walk = "Walk", WalkType = "WalkType", HitLeft = "HitLeft";

    public AnimatorAllocationTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void A_walking_animator_with_tweened_gait_hits_events_and_a_carried_collider_allocates_nothing_per_frame()
    {
        // A zombie body: blend-tree walk, hit reactions, and a hit zone on a leg that the animation carries.
        var body = new SceneObject("zombie body");
        foreach (var name in new[] { "Spine", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" })
            new SceneObject(name).Transform.SetParent(body.Transform);
        var zone = new SceneObject("leg zone");
        zone.Transform.SetParent(body.Transform.Find("LeftLeg")!, worldPositionStays: false);
        zone.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        zone.AddComponent<SphereCollider>().Radius = 0.2f;
        var zombie = body.AddComponent<Animator>();
        zombie.Controller = Resources.Load<AnimatorController>("Animations/Zombie")!;

        // A stomper whose looping clip calls a method by name twice a second.
        var stomper = new SceneObject("stomper");
        new SceneObject("Foot").Transform.SetParent(stomper.Transform);
        var counter = stomper.AddComponent<FootstepCounter>();
        var stomp = AnimationClip.Build("stomp", 0.5f, true, c => c
            .PositionKeys("Foot", (0f, Vector3.Zero), (0.25f, Vector3.UnitY), (0.5f, Vector3.Zero))
            .Event(0.25f, "Footstep", floatParameter: 0.8f));
        var controller = Asset.Create<AnimatorController>("stomper");
        controller.AddState("Stomp", stomp);
        stomper.AddComponent<Animator>().Controller = controller;

        Tween gait = default;
        int frame = 0;
        void Frame()
        {
            // What a walking zombie does each frame: walk on, and tween the gait towards its current value.
            zombie.SetBool(Walk, true);
            gait.Kill();
            gait = zombie.TweenFloat(WalkType, frame / 60 % 3, 1f).SetRecyclable(true);
            if (frame % 40 == 0) zombie.SetTrigger(HitLeft);
            frame++;
            Host.Step();
        }

        for (int i = 0; i < 240; i++) Frame();
        int steps = counter.Steps;
        var zoneAt = zone.Transform.Position;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did run everything they were meant to.
        Assert.InRange(counter.Steps - steps, 3, 4);
        Assert.Equal(0.8f, counter.Loudness);
        Assert.True(zombie.GetFloat(WalkType) > 0f);
        Assert.True(Vector3.Distance(zoneAt, zone.Transform.Position) > 0.01f);
        Assert.True(Engine.Physics.Physics.CheckSphere(zone.Transform.Position, 0.05f));
    }
}
