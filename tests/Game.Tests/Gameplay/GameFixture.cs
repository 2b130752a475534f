using Engine;
using Engine.Hosting;
using Engine.UI;
using Norv.Framework;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.RuntimeValueDistinguishing;
using _Project.Scripts.Skarvel.Chest;

namespace Game.Tests.Gameplay;

/// <summary>
/// One headless runtime per test with an in-memory preference store and a log recorder; the scene-wide
/// instances of the game belong to the runtime, so they start empty as they do in a fresh program.
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogRecorder LogLines = new();

    protected GameFixture(float frameTime = 0.02f)
    {
        Host = new HeadlessHost(frameTime);
        GameStartup.Install(Host.Runtime);
    }

    /// <summary>An integer resource as a loaded asset file makes it: key and starting value set, then enabled.</summary>
    protected static IntResource Counter(string key, int initial)
    {
        var r = new IntResource { Name = "Counter:" + key };
        SerializedType.Find(typeof(StorableResource), "m_Key")!.Set(r, new UniqueID(key));
        SerializedType.Find(typeof(IntResource), "m_Value")!.Set(r, new DistinguishableInt(initial));
        r.EnsureEnabled();
        return r;
    }

    /// <summary>A counter component over <paramref name="resource"/> showing on <paramref name="texts"/> new texts.</summary>
    protected static SingleResourceManager Manager(IntResource resource, int texts = 1, string prefix = "")
    {
        var manager = new SceneObject("Counter_" + resource.StorageId).AddComponent<SingleResourceManager>();
        manager.m_ScoreResource = resource;
        manager.m_TextPrefix = prefix;
        manager.m_ScoreHolder = new List<Text>();
        for (int i = 0; i < texts; i++) manager.m_ScoreHolder.Add(new SceneObject("Text" + i).AddComponent<Text>());
        return manager;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        LogLines.Dispose();
    }
}
