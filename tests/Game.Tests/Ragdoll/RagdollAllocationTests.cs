using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Tests.Gameplay;
using NORV.TovikRagdoll;

namespace Game.Tests.Ragdoll;

/// <summary>
/// Knocked-down zombie bodies thrown up again and again, so that they fall, tumble and land in new ways all the
/// time: once the world has been made for them and they have landed once, their frames allocate nothing, neither in
/// the game's code nor in the physics engine's own bookkeeping of contacts, islands and pairs.
/// </summary>
public class RagdollAllocationTests : GameFixture
{
    public RagdollAllocationTests() : base(1f / 60f)
    {
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // The step stays on this thread, whose bytes are counted.
        Engine.Physics.Physics.Settings.Multithreaded = false;
        Engine.Physics.Physics.Settings.MultithreadedFromAwakeBodies = 0;
    }

    [Fact]
    public void Ragdolls_thrown_up_again_and_again_allocate_nothing_once_they_have_landed()
    {
        // Eight bodies of every kind in rows, as the stress scene lays them out.
        string[] kinds = ["Walker", "Brute", "Skinny", "Hunch"];
        var limbs = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var body = Resources.Load<Template>("Templates/Zombies/Bodies/" + kinds[i % 4])!.Instantiate(new Vector3(i % 4 * 3f, 0.3f, i / 4 * 3f), Quaternion.Identity);
            body.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled = false;
            Assert.True(body.GetComponentInChildren<TovikRuntimeRagdollGenerator>()!.RestoreRagdoll());
            limbs.AddRange(body.GetComponentsInChildren<Rigidbody>());
        }

        bool Tumbling()
        {
            foreach (var rb in limbs) if (!rb.IsSleeping && rb.Velocity.Length() > 0.5f) return true;
            return false;
        }

        int frame = 0;
        void Frame()
        {
            // Every second all limbs are thrown up and sideways, each way in turn, and woken.
            if (frame % 60 == 0)
                foreach (var rb in limbs)
                {
                    rb.WakeUp();
                    rb.Velocity = new Vector3(frame / 60 % 2 * 2f - 1f, 4f, frame / 120 % 2 * 2f - 1f);
                }
            frame++;
            Host.Step();
        }

        // The first second: the world is made for the bodies and they land once.
        for (int i = 0; i < 60; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int tumbling = 0;
        for (int i = 0; i < 540; i++)
        {
            Frame();
            if (Tumbling()) tumbling++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did have ragdolls tumbling, landing on the floor and staying on it.
        Assert.True(tumbling > 450, $"tumbling in {tumbling} frames of 540");
        Assert.All(limbs, rb => Assert.True(rb.Transform.Position.Y > -0.3f, $"{rb.SceneObject.Name} fell through the floor to {rb.Transform.Position}"));
    }
}
