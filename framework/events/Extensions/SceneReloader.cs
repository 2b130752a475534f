using Engine;
using Engine.Scenes;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>
/// Loads the active scene again, straight through the engine. It keeps no destroy callbacks: an asset that never
/// goes away has nobody to tell.
/// </summary>
public class SceneReloader : Asset, IMultipleEventHandler
{
    public void ReloadScene() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) { }
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) { }

    /// <summary>0 ReloadScene.</summary>
    public void AddActions(ActionList list) => list.Add(ReloadScene);
}
