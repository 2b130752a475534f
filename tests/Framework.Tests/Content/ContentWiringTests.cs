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
    readonly IPreferenceStore _previousStore = Preferences.Store;
    readonly TempContent _content = new();
    readonly HeadlessHost _host;
    readonly LogRecorder _log = new();

    public ContentWiringTests()
    {
        Preferences.Store = new MemoryPreferenceStore();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _content.Dispose();
        Preferences.Store = _previousStore;
        SingletonResources.Reset();
    }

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
        ContentSceneSource.Install(_content.Root);
        _host.Runtime.Scenes.LoadScene(0);
        var publisher = SceneObject.FindAnyObjectOfType<Publisher>()!;
        var receiver = SceneObject.FindAnyObjectOfType<Receiver>()!;

        publisher.OnCount.Invoke(3);
        Assert.Equal(new[] { "Take:3" }, receiver.Calls);

        EngineObject.Destroy(receiver.SceneObject);
        _host.Step();
        Assert.Equal(0, publisher.OnCount.ListenerCount);
        publisher.OnCount.Invoke(4);
        Assert.Equal(new[] { "Take:3" }, receiver.Calls);
        Assert.Empty(_log.Errors);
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
        Preferences.SetInt("5b0f8f3e-2d7c-4c39-a1a4-0c6b1f7e9d21", 75);
        ContentSceneSource.Install(_content.Root);
        _host.Runtime.Scenes.LoadScene(0);
        var coins = Engine.Resources.Load<IntResource>("DataAssets/Coins")!;
        Assert.Equal("5b0f8f3e-2d7c-4c39-a1a4-0c6b1f7e9d21", coins.StorageId);
        Assert.Equal(75, coins.GetValue()); // enabled when the scene loaded: the stored value won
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
        ContentLibrary.Install(_host.Runtime, _content.Root);
        Assert.Equal(12, AudioPoolSingleton.Instance.m_PoolSize);
        Assert.Equal("Main Settings", GameSettings.Instance!.Name); // found on the third try, anywhere under DataAssets
        Assert.Empty(_log.Warnings);
    }
}
