using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.SceneLoading;

/// <summary>Loads a chosen scene with a chosen mode when its action is called.</summary>
public class LoadSceneByMode : EventableBehaviour
{
    [EditorSet] protected SceneReference? m_Scene;
    [EditorSet] protected SceneReference.LoadMode m_LoadMode = SceneReference.LoadMode.Asynchronous;

    public SceneReference? Scene { get => m_Scene; set => m_Scene = value; }
    public SceneReference.LoadMode LoadMode { get => m_LoadMode; set => m_LoadMode = value; }

    public void Load()
    {
        var loader = SceneLoader.Instance;
        loader?.Load(m_Scene, loader.ToLoaderMode(m_LoadMode));
    }

    /// <summary>0 Load.</summary>
    public override void AddActions(ActionList list) => list.Add(Load);
}
