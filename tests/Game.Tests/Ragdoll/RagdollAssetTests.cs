/*
 * Checks that ragdoll configurations keep their content on the way through asset files. One test
 * loads a hand-written file and restores it onto a single bone; the other captures a
 * RagdollCharacter, saves its configuration and loads it back. Both work in a temporary folder
 * with a unique name, so parallel runs do not meet, and Dispose removes it.
 */
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using NORV.TovikRagdoll;

namespace Game.Tests.Ragdoll;

public class RagdollAssetTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    readonly string _root = Path.Combine(Path.GetTempPath(), "ragdoll-asset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        // A folder that was never created also ends up here, since DirectoryNotFoundException is
        // an IOException; failed cleanup must not fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_stored_limb_with_empty_and_missing_records_restores_only_what_it_holds()
    {
        var file = Path.Combine(_root, "Resources/Ragdolls/Arm.asset.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The box record has a size but says hasComponent is false, and the sphere, capsule and
        // joint records are left out. Only the body may therefore appear on the bone.
        File.WriteAllText(file, """
            { "type": "TovikRagdollConfig", "fields": { "RagdollLimbs": [
              { "limbID": "000", "boxCollider": { "hasComponent": false, "size": [1, 1, 1] },
                "rigidBody": { "hasComponent": true, "mass": 1.5, "useGravity": true, "interpolation": "Extrapolate" } },
            ] } }
            """);
        var config = (TovikRagdollConfig)new ContentLibrary(_root).LoadAsset("Ragdolls/Arm")!;
        var bone = new SceneObject("Arm");
        var label = bone.AddComponent<SingleRagdollSetting>();
        label.uniqueID = "000";
        using var log = new LogRecorder();

        config.RestoreSettings([label], "Ragdoll");

        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("not found"));
        var body = bone.GetComponent<Rigidbody>()!;
        Assert.Equal((1.5f, RigidbodyInterpolation.Extrapolate), (body.Mass, body.Interpolation));
        Assert.Null(bone.GetComponent<Collider>());
        Assert.Null(bone.GetComponent<CharacterJoint>());
        Assert.Equal(PhysicsLayers.NameToLayer("Ragdoll"), bone.Layer);
    }

    [Fact]
    public void A_captured_configuration_survives_the_content_writer_field_for_field()
    {
        var zombie = new RagdollCharacter(System.Numerics.Vector3.Zero);
        zombie.Generator.GenerateFiles();
        var library = new ContentLibrary(_root);
        library.SaveAs(zombie.Config, "Ragdolls/Zombie");

        // A second library is used so that the result comes from the file and not from an object
        // the first one may still hold.
        var again = (TovikRagdollConfig)new ContentLibrary(_root).LoadAsset("Ragdolls/Zombie")!;

        Assert.Equal(ContentWriter.WriteAsset(zombie.Config), ContentWriter.WriteAsset(again));
        // Limb 1 is the spine, whose joint leads to the pelvis, "000".
        var joint = again.RagdollLimbs[1].characterJoint;
        Assert.Equal(("000", 30f, 0.05f, 900f), (joint.connectedBody, joint.swing1Limit.limit, joint.swing1Limit.contactDistance, joint.breakForce));
        Assert.False(again.RagdollLimbs[1].boxCollider.hasComponent);
    }
}
