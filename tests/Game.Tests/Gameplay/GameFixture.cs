using Engine;
using Engine.Hosting;
using _Project.Scripts.Skarvel.Chest;

namespace Game.Tests.Gameplay;

/// <summary>
/// One headless runtime per test with an in-memory preference store and a log recorder; the scene-wide static
/// instances of the game start empty, as they do in a fresh program.
/// </summary>
public abstract class GameFixture : IDisposable
{
    readonly IPreferenceStore _previousStore = Preferences.Store;
    protected readonly HeadlessHost Host;
    protected readonly LogRecorder LogLines = new();

    protected GameFixture(float frameTime = 0.02f)
    {
        Preferences.Store = new MemoryPreferenceStore();
        Host = new HeadlessHost(frameTime);
        AudioController.instance = null;
        UltimateShotController.instance = null;
        GunController.instance = null;
        PlayerController.instance = null;
        ChestController.instance = null;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        LogLines.Dispose();
        Preferences.Store = _previousStore;
    }
}
