/*
 * Checks that content survives being loaded, written and loaded again, and that templates,
 * overrides, references and callback lists mean the same afterwards. The constructor writes a
 * small world (an asset, a template, a template nesting it, and a scene using both) and installs
 * it as the scene source. Tests then load scenes by build index or assets by path, and compare
 * live objects or written JSON. The callback tests read the shared static list CallTarget.Calls,
 * which the constructor empties first.
 */
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Content;

public class ContentRoundTripTests : IDisposable
{
    readonly ContentFolderFixture _content = new();
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public ContentRoundTripTests()
    {
        // The list is static and outlives a test, so entries from an earlier one would break the
        // exact comparisons below.
        CallTarget.Calls.Clear();
        // Keys starting with an underscore, like this note, are not data for the asset; the tests
        // check that writing keeps them.
        _content.Write("Resources/DataAssets/Coins.asset.json", """
            { "type": "ProbeAsset", "_note": "the purse of the player", "fields": { "m_Value": 5 } }
            """);
        // The references stay inside the template: m_Anchor names the head object although the
        // field is a Transform, and m_Partner points back at its own component. An instance must
        // get its own copies of these targets.
        _content.Write("Resources/Blueprints/Zombie.template.json", """
            {
              "root": {
                "id": "zombie", "name": "Zombie",
                "components": [
                  { "id": "zombie_brain", "type": "ContentProbe", "fields": {
                    "m_Count": 3, "m_Anchor": { "ref": "zombie_head" }, "m_Partner": { "ref": "zombie_brain" },
                    "m_OnReached": [ { "target": { "ref": "zombie_head_calls" }, "method": "Ping" } ],
                  } },
                ],
                "children": [
                  { "id": "zombie_head", "name": "Head", "position": [0, 1.7, 0],
                    "components": [ { "id": "zombie_head_calls", "type": "CallTarget" } ] },
                ],
              },
            }
            """);
        // A template inside a template: the leader is a Zombie whose count is raised from 3 to 9,
        // one level below the scene's own overrides.
        _content.Write("Resources/Blueprints/Squad.template.json", """
            {
              "root": {
                "id": "squad", "name": "Squad",
                "children": [
                  { "id": "leader", "template": "Blueprints/Zombie", "position": [0, 0, 2],
                    "overrides": { "zombie_brain": { "m_Count": 9 } } },
                ],
              },
            }
            """);
        // The roots are player, z1, z2 and squad1, at indexes 0 to 3. A path such as
        // "z1/zombie_brain" reaches into an instance, and "leader/zombie_brain" goes through the
        // squad to its nested zombie. The player's references to z1 and z2 point forward in the
        // file.
        _content.Write("scenes/Level.scene.json", """
            {
              "_note": "kept by the writer",
              "objects": [
                {
                  "id": "player", "name": "Player", "rotation": [0, 180, 0], "_editor": { "folded": true },
                  "components": [
                    { "id": "player_calls", "type": "CallTarget" },
                    { "id": "player_probe", "type": "ContentProbe", "enabled": false, "fields": {
                      "m_Partner": { "ref": "z1/zombie_brain" },
                      "m_Other": { "ref": "z2/zombie_head" },
                      "m_Data": { "asset": "DataAssets/Coins" },
                      "m_Blueprint": { "template": "Blueprints/Zombie" },
                      "m_Tint": { "r": 0.1, "g": 0.2, "b": 0.3, "a": 1 },
                      "m_Tags": ["a", "b"], "m_Mood": "Asleep", "m_Offset": [0.5, -1, 2], "m_Turn": [33.3, -170, 12.5],
                      "m_OnReached": [
                        { "target": { "ref": "player_calls" }, "method": "Ping" },
                        { "target": { "ref": "player_calls" }, "method": "SetFlag", "bool": true },
                        { "target": { "ref": "player_calls" }, "method": "AddInt", "int": 3 },
                        { "target": { "ref": "player_calls" }, "method": "AddFloat", "float": 2.5 },
                        { "target": { "ref": "player_calls" }, "method": "Say", "string": "hi" },
                        { "target": { "ref": "player_calls" }, "method": "Take", "object": { "ref": "z1" } },
                        { "target": { "ref": "z1" }, "method": "SetActive", "bool": false },
                      ],
                    } },
                  ],
                },
                { "id": "z1", "template": "Blueprints/Zombie", "name": "Zombie A", "position": [4, 0, 10],
                  "overrides": {
                    "zombie_brain": { "m_Speed": 5, "m_Other": { "ref": "player" } },
                    "zombie_head": { "name": "Big Head" },
                  } },
                { "id": "z2", "template": "Blueprints/Zombie", "position": [-4, 0, 10] },
                { "id": "squad1", "template": "Blueprints/Squad",
                  "overrides": { "leader/zombie_brain": { "m_Title": "boss" } },
                  "children": [ { "id": "squad_flag", "name": "Flag" } ] },
              ],
            }
            """);
        // Holds build index 1 so that the round-trip test can overwrite this file and load it as a
        // second scene.
        _content.Write("scenes/Copy.scene.json", """{ "objects": [] }""");
        _content.SetBuild("scenes/Level.scene.json", "scenes/Copy.scene.json");
        // Comes last, when the files and the build list are in place.
        ContentSceneSource.Install(_content.Root);
    }

    public void Dispose()
    {
        // The host goes first, so the runtime has ended before its content folder is deleted.
        _host.Dispose();
        _content.Dispose();
    }

    static ContentProbe Brain(string objectName) => SceneObject.Find(objectName)!.GetComponent<ContentProbe>()!;

    [Fact]
    public void Template_references_point_into_each_instance_and_scene_references_reach_inside_instances()
    {
        SceneManager.LoadScene(0);
        var a = SceneObject.Find("Zombie A")!;
        // Taken by index because z2 keeps the template's name "Zombie", which the squad's leader
        // has too, so a search by name would be ambiguous.
        var b = SceneManager.ActiveScene.Roots[2];
        var template = Resources.Load<Template>("Blueprints/Zombie")!;
        var spawned = template.Instantiate(new System.Numerics.Vector3(0, 0, 20), System.Numerics.Quaternion.Identity);

        // Two instances from the scene and one spawned in code have to pass the same checks:
        // references inside the template lead to that instance's own head, brain and call target,
        // not to the template's or a neighbour's.
        foreach (var zombie in new[] { a, b, spawned })
        {
            var brain = zombie.GetComponent<ContentProbe>()!;
            Assert.Same(zombie.Transform.GetChild(0), brain.m_Anchor);
            Assert.Same(brain, brain.m_Partner);
            Assert.Same(zombie.Transform.GetChild(0).SceneObject.GetComponent<CallTarget>(), brain.m_OnReached.Calls[0].Target);
        }
        // z1 overrides the head's name and z2 does not, so an override must stay with its own
        // instance.
        Assert.Equal(("Big Head", "Head"), (a.Transform.GetChild(0).SceneObject.Name, b.Transform.GetChild(0).SceneObject.Name));
        // 5 is z1's override; 2 is the field's initial value in ContentProbe, since neither the
        // template nor z2 sets it.
        Assert.Equal((5f, 2f), (a.GetComponent<ContentProbe>()!.m_Speed, b.GetComponent<ContentProbe>()!.m_Speed));
        Assert.Same(SceneObject.Find("Player"), a.GetComponent<ContentProbe>()!.m_Other);
        var player = Brain("Player");
        Assert.Same(a.GetComponent<ContentProbe>(), player.m_Partner);
        Assert.Same(b.Transform.GetChild(0).SceneObject, player.m_Other);
        var leader = SceneObject.Find("Squad")!.Transform.GetChild(0).SceneObject.GetComponent<ContentProbe>()!;
        // Two layers of overrides combine: the count 9 comes from the Squad template and the title
        // "boss" from the scene.
        Assert.Equal((9, "boss"), (leader.m_Count, leader.m_Title));
        Assert.Equal(3, template.Root.GetComponent<ContentProbe>()!.m_Count); // the template itself is untouched
    }

    [Fact]
    public void Callback_list_from_content_invokes_in_order_with_each_argument_kind()
    {
        SceneManager.LoadScene(0);
        // The probe is disabled in the scene file, and its list is expected to run all the same.
        Brain("Player").m_OnReached.Invoke();

        // Seven calls are stored but six are logged: the last one is SetActive on z1, which writes
        // nothing to this list and is checked separately below.
        Assert.Equal(new[] { "Ping", "SetFlag:True", "AddInt:3", "AddFloat:2.5", "Say:hi", "Take:Zombie A" }, CallTarget.Calls);
        Assert.False(SceneObject.Find("Player")!.GetComponent<ContentProbe>()!.Enabled);
        Assert.False(SceneManager.ActiveScene.Roots[1].ActiveSelf); // the last call switched the zombie off
    }

    [Fact]
    public void Load_write_load_gives_the_same_objects_and_an_instance_stores_only_its_differences()
    {
        SceneManager.LoadScene(0);
        // An object made in code has no id from a file, so the writer has to give it one; it is
        // expected to derive "extra_crate" from the name.
        var crate = new SceneObject("Extra Crate");
        crate.AddComponent<ContentProbe>().m_Count = 12;
        var first = ContentWriter.WriteScene(SceneManager.ActiveScene);
        // Overwrites the empty scene at build index 1, which the next load then reads.
        ContentWriter.Save(Path.Combine(_content.Root, "scenes/Copy.scene.json"), first);

        SceneManager.LoadScene(1);
        var second = ContentWriter.WriteScene(SceneManager.ActiveScene);

        // Equal text after a second pass shows that nothing is lost, added or reordered by loading
        // what was written.
        Assert.Equal(first, second);
        var json = JsonNode.Parse(first)!;
        Assert.Equal("kept by the writer", (string?)json["_note"]);
        var objects = json["objects"]!.AsArray();
        Assert.Equal(new[] { "player", "z1", "z2", "squad1", "extra_crate" }, objects.Select(o => (string?)o!["id"]));
        // Values that match the template, such as m_Count 3, must not appear here. Otherwise a
        // later change to the template would no longer reach this instance.
        Assert.Equal("""{"zombie_brain":{"m_Speed":5,"m_Other":{"ref":"player"}},"zombie_head":{"name":"Big Head"}}""", objects[1]!["overrides"]!.ToJsonString());
        // z2 differs from its template by position alone, which is stored on the instance itself,
        // so no overrides member is written.
        Assert.Null(objects[2]!["overrides"]);
        // Angles worked back from a quaternion could come out differently: [180,0,180] is the same
        // rotation as [0,180,0].
        Assert.Equal("[0,180,0]", objects[0]!["rotation"]!.ToJsonString()); // the designer's angles, not an equivalent triple
        // Index 1 is the probe, because player_calls comes first in the component list.
        Assert.Equal("[33.3,-170,12.5]", objects[0]!["components"]![1]!["fields"]!["m_Turn"]!.ToJsonString());
        Assert.Equal("""{"folded":true}""", objects[0]!["_editor"]!.ToJsonString());

        // The reloaded copy behaves like the original.
        var player = Brain("Player");
        var a = SceneManager.ActiveScene.Roots[1];
        Assert.Same(a.GetComponent<ContentProbe>(), player.m_Partner);
        Assert.Same(SceneManager.ActiveScene.Roots[2].Transform.GetChild(0).SceneObject, player.m_Other);
        // The name and speed come from the written instance; the count 3 was not written and has
        // to come from the template again.
        Assert.Equal(("Zombie A", 5f, 3), (a.Name, a.GetComponent<ContentProbe>()!.m_Speed, a.GetComponent<ContentProbe>()!.m_Count));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), player.m_Tint);
        Assert.Equal(new[] { "a", "b" }, player.m_Tags);
        // Compared by the angle between the rotations, because conversion to a quaternion leaves
        // small rounding differences.
        Assert.True(Rotations.Angle(Rotations.Euler(33.3f, -170f, 12.5f), player.m_Turn) < 0.01f);
        Assert.Equal(7, player.m_OnReached.Count);
        // Child 0 is the leader from the template; the flag added by the scene follows it.
        Assert.Equal("Flag", SceneObject.Find("Squad")!.Transform.GetChild(1).SceneObject.Name);
        Assert.Equal(9, SceneObject.Find("Squad")!.Transform.GetChild(0).SceneObject.GetComponent<ContentProbe>()!.m_Count);
        Assert.Equal("extra_crate", ContentIds.IdOf(SceneObject.Find("Extra Crate")!));
        Assert.Equal(12, Brain("Extra Crate").m_Count);
        player.m_OnReached.Invoke();
        // The list holds just this one run, since nothing invoked the callbacks before the copy
        // was loaded.
        Assert.Equal(new[] { "Ping", "SetFlag:True", "AddInt:3", "AddFloat:2.5", "Say:hi", "Take:Zombie A" }, CallTarget.Calls);
    }

    [Fact]
    public void Saved_assets_and_templates_load_again_from_their_files()
    {
        // The library behind the running host, so changes saved through it concern the same
        // instances that Resources.Load returns.
        var library = ContentLibrary.ForRuntime(_host.Runtime)!;
        var coins = Resources.Load<ProbeAsset>("DataAssets/Coins")!;
        coins.m_Value = 11;
        library.Save(coins);
        // Created in code without a file; SaveAs below gives it a path, and loading that path must
        // then return this very instance.
        var made = Asset.Create<ProbeAsset>("Gems");
        made.m_Value = 4;
        made.m_Next = coins;
        library.SaveAs(made, "DataAssets/Gems");
        // The anchor points at the template's own root, to show that a reference to itself
        // survives saving.
        var crate = Template.Build("Crate", root => root.AddComponent<ContentProbe>().m_Anchor = root.Transform);
        library.SaveAs(crate, "Blueprints/Crate");
        Assert.Same(made, Resources.Load<ProbeAsset>("DataAssets/Gems"));

        // A second library shares no loaded instances with the first, so what it returns has to
        // come from the files.
        var fresh = new ContentLibrary(_content.Root);
        var gems = (ProbeAsset)fresh.LoadAsset("DataAssets/Gems")!;
        // 11 is reached through the m_Next of the gems, which proves both the changed coins and
        // the stored reference to them.
        Assert.Equal((4, 11), (gems.m_Value, gems.m_Next!.m_Value));
        Assert.Contains("the purse of the player", _content.Read("Resources/DataAssets/Coins.asset.json"));
        var crateAgain = (Template)fresh.LoadAsset("Blueprints/Crate")!;
        Assert.Same(crateAgain.Root.Transform, crateAgain.Root.GetComponent<ContentProbe>()!.m_Anchor);
    }

    [Fact]
    public void Templates_and_assets_write_back_to_what_they_were_read_from()
    {
        var coins = Resources.Load<ProbeAsset>("DataAssets/Coins")!;
        coins.m_Value = 8;
        var asset = ContentWriter.WriteAsset(coins);
        // Parsing and printing again removes the layout, so this compares members and their order.
        // The note is written after the known members.
        Assert.Equal("""{"type":"ProbeAsset","fields":{"m_Value":8},"_note":"the purse of the player"}""", JsonNode.Parse(asset)!.ToJsonString());

        var squad = Resources.Load<Template>("Blueprints/Squad")!;
        var text = ContentWriter.WriteTemplate(squad);
        var leader = JsonNode.Parse(text)!["root"]!["children"]![0]!;
        // The nested zombie is written as an instance with its one difference, not expanded into
        // its components and children.
        Assert.Equal("""{"id":"leader","template":"Blueprints/Zombie","position":[0,0,2],"overrides":{"zombie_brain":{"m_Count":9}}}""", leader.ToJsonString());
    }
}
