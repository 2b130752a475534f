/*
 * Runs the capture command on a small content folder in a temporary directory: a template whose
 * spine is jointed to its pelvis, and the empty ragdoll configuration it refers to. The
 * constructor writes both files anew for each test case and Dispose removes them. The success test
 * loads the written files back through a headless host, then restores the ragdoll from them to
 * show that the two still fit together. The failure tests check for exit code 1 and a message, and
 * where files are at stake, that their text is unchanged.
 */
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using NORV.TovikRagdoll;
using Stickshot.App.Editor;

namespace App.Tests.Editor;

public class CaptureRagdollCommandTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "capture-ragdoll-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests depend on this shape. The root has no Rigidbody, so LabelBones gives it no label,
    /// and the pelvis comes before its child the spine, which makes their ids "000" and "001". The
    /// joint's reference to the pelvis body, its limit of 25 and the spine's mass of 2 are the
    /// values looked for after the capture.
    /// </summary>
    public CaptureRagdollCommandTests()
    {
        Write("Resources/Ragdolls/Body1.asset.json", """{ "type": "TovikRagdollConfig", "fields": {} }""");
        Write("Resources/Zombies/Body1.template.json", """
            {
              "root": {
                "id": "body", "name": "Body",
                "components": [
                  { "id": "body_ragdoll", "type": "TovikRuntimeRagdollGenerator", "fields": {
                    "ragdollConfig": { "asset": "Ragdolls/Body1" }, "m_RagdollPhysicsLayer": "Ragdoll" } },
                ],
                "children": [
                  { "id": "pelvis", "name": "Pelvis", "position": [0, 1, 0],
                    "components": [
                      { "id": "pelvis_box", "type": "BoxCollider", "fields": { "m_Size": [0.4, 0.3, 0.25] } },
                      { "id": "pelvis_body", "type": "Rigidbody", "fields": { "m_Mass": 3 } },
                    ],
                    "children": [
                      { "id": "spine", "name": "Spine", "position": [0, 0.45, 0],
                        "components": [
                          { "id": "spine_capsule", "type": "CapsuleCollider", "fields": { "m_Radius": 0.15, "m_Height": 0.6 } },
                          { "id": "spine_body", "type": "Rigidbody", "fields": { "m_Mass": 2 } },
                          { "id": "spine_joint", "type": "CharacterJoint", "fields": {
                            "m_ConnectedBody": { "ref": "pelvis_body" }, "m_Swing1Limit": { "Limit": 25, "Bounciness": 0, "ContactDistance": 0 } } },
                        ] },
                    ] },
                ],
              },
            }
            """);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    void Write(string relative, string text)
    {
        var full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Theory]
    [InlineData("Zombies/Body1")]
    [InlineData("FILE")]
    public void Capture_writes_the_limbs_into_the_asset_and_the_stripped_bones_into_the_template(string argument)
    {
        // The folder name is random and attribute arguments must be constants, so "FILE" stands
        // for the full path until here. The command takes either that path or the resource name.
        if (argument == "FILE") argument = Path.Combine(_root, "Resources/Zombies/Body1.template.json");
        var output = new StringWriter();

        Assert.Equal(0, CaptureRagdollCommand.Run(argument, _root, output));

        // The host and library are set up after the command has run, so the assertions see what
        // was written to disk and not objects the command held.
        using var host = new HeadlessHost();
        var library = ContentLibrary.Install(host.Runtime, _root);
        var config = (TovikRagdollConfig)library.LoadAsset("Ragdolls/Body1")!;
        Assert.Equal(new[] { "000", "001" }, config.RagdollLimbs.Select(l => l.limbID));
        // The captured joint names its connected body by the limb id of the pelvis, not by an
        // object reference, so it can be resolved again in any instance of the template.
        Assert.Equal("000", config.RagdollLimbs[1].characterJoint.connectedBody);
        Assert.Equal(25f, config.RagdollLimbs[1].characterJoint.swing1Limit.limit);
        Assert.False(config.RagdollLimbs[0].sphereCollider.hasComponent);

        var template = (Template)library.LoadAsset("Zombies/Body1")!;
        var body = template.Instantiate();
        var spine = body.Transform.FindDeep("Spine")!.SceneObject;
        // These checks must come before RestoreRagdoll, which puts the components back. The label
        // has to survive the stripping, since its id "001" is what ties the bone to its captured
        // limb.
        Assert.Null(spine.GetComponent<Rigidbody>());
        Assert.Null(spine.GetComponent<Collider>());
        Assert.Equal("001", spine.GetComponent<SingleRagdollSetting>()!.uniqueID);

        // RestoreRagdoll returns false when the generator has no live configuration, so true also
        // shows that the rewritten template kept its reference to the asset.
        Assert.True(body.GetComponent<TovikRuntimeRagdollGenerator>()!.RestoreRagdoll());
        // The id "000" must resolve to the pelvis body of this same instance. That body and the
        // mass of 2 can only come from the asset, as the template no longer holds them.
        Assert.Same(body.Transform.FindDeep("Pelvis")!.SceneObject.GetComponent<Rigidbody>(), spine.GetComponent<CharacterJoint>()!.ConnectedBody);
        Assert.Equal(2f, spine.GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void A_failing_capture_reports_it_and_writes_nothing()
    {
        var file = Path.Combine(_root, "Resources/Zombies/Body1.template.json");
        // A joint with no connected body makes the capture fail. The text to compare with is read
        // after this edit, so it is the altered template that must stay as it is.
        File.WriteAllText(file, File.ReadAllText(file).Replace("""{ "ref": "pelvis_body" }""", "null"));
        var before = File.ReadAllText(file);
        var output = new StringWriter();

        Assert.Equal(1, CaptureRagdollCommand.Run("Zombies/Body1", _root, output));

        Assert.Contains("no file was written", output.ToString());
        Assert.Equal(before, File.ReadAllText(file));
        // The configuration must still be the text the constructor wrote, with no limbs from the
        // failed capture.
        Assert.Equal("""{ "type": "TovikRagdollConfig", "fields": {} }""", File.ReadAllText(Path.Combine(_root, "Resources/Ragdolls/Body1.asset.json")));
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_both_files_as_they_were_and_no_temporary_file()
    {
        var template = Path.Combine(_root, "Resources/Zombies/Body1.template.json");
        var config = Path.Combine(_root, "Resources/Ragdolls/Body1.asset.json");
        var before = (File.ReadAllText(template), File.ReadAllText(config));
        // The second file (the template, after its configuration) cannot be written once the first is complete: a
        // folder stands where its temporary file goes.
        var blocked = Directory.CreateDirectory(AtomicFile.TempPathFor(template));
        var output = new StringWriter();

        Assert.Equal(1, CaptureRagdollCommand.Run("Zombies/Body1", _root, output));

        Assert.Contains(Path.GetFileName(blocked.FullName), output.ToString());
        Assert.Contains("(no file was written)", output.ToString());
        // The configuration matters most here: its new text was complete when the template failed,
        // yet it must not have replaced the old file.
        Assert.Equal(before, (File.ReadAllText(template), File.ReadAllText(config)));
        // GetFiles lists files and not folders, so the blocking folder itself is not counted; the
        // next check makes sure nothing was left inside it.
        Assert.Empty(Directory.GetFiles(_root, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(blocked.GetFileSystemInfos());
    }

    [Fact]
    public void A_path_that_names_no_template_is_an_error()
    {
        var output = new StringWriter();
        Assert.Equal(1, CaptureRagdollCommand.Run("Zombies/Missing", _root, output));
        Assert.Contains("Zombies/Missing", output.ToString());
    }

    [Fact]
    public void Capturing_a_stripped_template_again_is_refused_and_keeps_the_captured_limbs()
    {
        // This first capture strips the template on disk, which leaves the second one no bodies or
        // colliders. GenerateFiles clears the limbs before it refills them, so a second capture
        // that went through would replace the good data with an empty list.
        Assert.Equal(0, CaptureRagdollCommand.Run("Zombies/Body1", _root, new StringWriter()));
        var asset = File.ReadAllText(Path.Combine(_root, "Resources/Ragdolls/Body1.asset.json"));
        var output = new StringWriter();

        Assert.Equal(1, CaptureRagdollCommand.Run("Zombies/Body1", _root, output));

        Assert.Contains("no rigid bodies to capture", output.ToString());
        Assert.Equal(asset, File.ReadAllText(Path.Combine(_root, "Resources/Ragdolls/Body1.asset.json")));
    }
}
