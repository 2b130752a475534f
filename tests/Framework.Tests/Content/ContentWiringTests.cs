/*
 * Checks that content files on disk turn into working objects: event wiring in a scene, a resource
 * asset with a saved value, and singletons found in the Resources folder. Each test writes its
 * files into a TempContent folder, installs that folder as the content source and then drives the
 * headless runtime, except the validation test, which only has ContentValidator read the folder.
 * LogRecorder collects engine messages so that a test can also assert that nothing was reported.
 */
using Engine;
using Engine.Content;
using Engine.Hosting;
using Framework.Tests.Events;
using Framework.Tests.Singletons;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.Singletons;

namespace Framework.Tests.Content;

public class ContentWiringTests : IDisposable
{
    readonly TempContent _content = new();
    readonly HeadlessHost _host;
    readonly LogRecorder _log = new();

    public ContentWiringTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The content folder is deleted last, after the host that loaded from it has gone.
        _log.Dispose();
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The text relies on a reader that accepts comments and trailing commas. The validation test
    /// edits it by replacing the exact index texts and searches it for the m_ActionIndex line, so
    /// keep each index text unique and both on the same line.
    /// </summary>
    const string WiredScene = """
        // The receiver's Take(int) (action 1) listens to the publisher's OnCount (event 1).
        {
          "objects": [
            { "id": "publisher", "components": [ { "id": "publisher_events", "type": "Framework.Tests.Events.Publisher" } ] },
            { "id": "receiver", "components": [ { "id": "receiver_actions", "type": "Framework.Tests.Events.Receiver" } ] },
            {
              "id": "wiring",
              "components": [
                {
                  "id": "wiring_on_awake",
                  "type": "AwakeeEventRegisteror",
                  "fields": {
                    "m_Registers": [
                      { "m_Action": { "ref": "receiver_actions" }, "m_ActionIndex": 1, "m_Event": { "ref": "publisher_events" }, "m_EventIndex": 1 },
                    ],
                  },
                },
              ],
            },
          ],
        }
        """;

    [Fact]
    public void A_scene_file_wires_an_event_to_an_action_by_index_until_the_action_owner_is_destroyed()
    {
        _content.Build("scenes/Wired.scene.json").Write("scenes/Wired.scene.json", WiredScene);
        // The content source must be installed before the load, because scene number 0 is looked
        // up in the scene list that Build wrote.
        ContentSceneSource.Install(_content.Root);
        _host.Runtime.Scenes.LoadScene(0);
        var publisher = SceneObject.FindAnyObjectOfType<Publisher>()!;
        var receiver = SceneObject.FindAnyObjectOfType<Receiver>()!;

        publisher.OnCount.Invoke(3);
        Assert.Equal(new[] { "Take:3" }, receiver.Calls);

        // After Destroy the host is stepped once before the count is read, giving the destruction
        // time to run. The receiver's end takes its listener off the event, so raising 4 adds
        // nothing to Calls.
        EngineObject.Destroy(receiver.SceneObject);
        _host.Step();
        Assert.Equal(0, publisher.OnCount.ListenerCount);
        publisher.OnCount.Invoke(4);
        Assert.Equal(new[] { "Take:3" }, receiver.Calls);
        Assert.Empty(_log.Errors);
    }

    // Publisher events: 0 OnPing(), 1 OnCount(int), 2 OnHit(int, float); receiver actions: 0 Ping(), 1 Take(int), 2 Three(int, float, string).
    [Theory]
    [InlineData(1, 1, null, null)]
    [InlineData(2, 1, null, null)]   // an action may take the event's leading arguments
    [InlineData(2, 0, null, null)]
    [InlineData(0, 1, "m_Registers[0].m_ActionIndex", "action 1 of 'receiver' takes (Int32) but event 0 of 'publisher' raises (Void)")]
    [InlineData(1, 2, "m_Registers[0].m_ActionIndex", "takes (Int32, Single, String) but event 1 of 'publisher' raises (Int32)")]
    [InlineData(3, 1, "m_Registers[0].m_EventIndex", "event index 3 is outside the 3 events (0-2) of 'publisher' (Publisher)")]
    [InlineData(1, -1, "m_Registers[0].m_ActionIndex", "action index -1 is outside the 3 actions (0-2) of 'receiver' (Receiver)")]
    public void Validation_checks_each_registration_index_and_argument_types_at_the_field(int eventIndex, int actionIndex, string? field, string? message)
    {
        // A row that passes 1 leaves the text as it was. Row (2, 0) yields event 2, OnHit(int,
        // float), with action 0, Ping(), which is valid because an action may take fewer arguments
        // than the event raises.
        var scene = WiredScene.Replace("\"m_ActionIndex\": 1", $"\"m_ActionIndex\": {actionIndex}").Replace("\"m_EventIndex\": 1", $"\"m_EventIndex\": {eventIndex}");
        _content.Build("scenes/Wired.scene.json").Write("scenes/Wired.scene.json", scene);
        var report = ContentValidator.Validate(_content.Root);
        // A null field marks a row that has to validate without errors.
        if (field == null) { Assert.Empty(report.Errors); return; }
        var error = Assert.Single(report.Errors);
        // FindIndex counts from 0 while the report counts lines from 1. Both indices share one
        // line of the scene, so this search also serves the row whose faulty field is
        // m_EventIndex.
        int line = scene.Split('\n').ToList().FindIndex(l => l.Contains("m_ActionIndex", StringComparison.Ordinal)) + 1;
        Assert.Equal(("scenes/Wired.scene.json", line, "wiring", field), (error.File, error.Line, error.ObjectPath, error.Field));
        Assert.Contains(message!, error.Message);
    }

    [Fact]
    public void A_resource_asset_file_keeps_its_key_and_starting_value_and_a_scene_loads_it()
    {
        _content.Build("scenes/Shop.scene.json")
            .Write("Resources/DataAssets/Coins.asset.json", """
                {
                  "type": "Norv.Framework.PrimaryResourceSystem.IntResource",
                  "fields": { "m_Key": { "m_ID": "5b0f8f3e-2d7c-4c39-a1a4-0c6b1f7e9d21" }, "m_Value": { "m_InitialValue": 40 } },
                }
                """)
            .Write("scenes/Shop.scene.json", """
                {
                  "objects": [
                    {
                      "id": "loader",
                      "components": [ { "id": "loader_component", "type": "ResourceLoader", "fields": { "m_Resources": [ { "asset": "DataAssets/Coins" } ] } } ],
                    },
                  ],
                }
                """);
        // Saved under the asset's own m_ID before the scene loads, so the stored 75 competes with
        // the file's initial 40.
        Preferences.SetInt("5b0f8f3e-2d7c-4c39-a1a4-0c6b1f7e9d21", 75);
        ContentSceneSource.Install(_content.Root);
        _host.Runtime.Scenes.LoadScene(0);
        var coins = Engine.Resources.Load<IntResource>("DataAssets/Coins")!;
        Assert.Equal("5b0f8f3e-2d7c-4c39-a1a4-0c6b1f7e9d21", coins.StorageId);
        Assert.Equal(75, coins.GetValue()); // enabled when the scene loaded: the stored value won
        // With the key gone, the asset still holds 75 in memory. Loading again finds nothing
        // stored and writes the key anew, with 75 rather than the 40 from the file.
        Preferences.DeleteKey(coins.StorageId);
        SceneObject.FindAnyObjectOfType<ResourceLoader>()!.LoadDeterminedResources();
        Assert.Equal(75, Preferences.GetInt(coins.StorageId)); // not stored: initialised and saved
    }

    [Fact]
    public void Singletons_find_their_blueprint_and_their_asset_in_the_resources_folder()
    {
        _content.Build()
            .Write("Resources/Blueprints/Audio/AudioPool.template.json", """
                { "root": { "id": "pool", "name": "Audio Pool", "components": [ { "id": "pool_component", "type": "Framework.Tests.Singletons.AudioPoolSingleton", "fields": { "m_PoolSize": 12 } } ] } }
                """)
            .Write("Resources/DataAssets/Settings/Main.asset.json", """
                { "type": "Framework.Tests.Singletons.GameSettings", "name": "Main Settings" }
                """);
        // No scene is loaded in this test; installing the library on the runtime is enough for
        // both singletons to look up their files.
        ContentLibrary.Install(_host.Runtime, _content.Root);
        // Nothing places this singleton in a scene, so reading Instance has to build it from the
        // template file, which sets m_PoolSize to 12.
        Assert.Equal(12, AudioPoolSingleton.Instance.m_PoolSize);
        Assert.Equal("Main Settings", GameSettings.Instance!.Name); // found on the third try, anywhere under DataAssets
        Assert.Empty(_log.Warnings);
    }
}
