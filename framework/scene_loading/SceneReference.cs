using Engine;
using Engine.Content;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.SceneLoading;

/// <summary>
/// One scene of the build as an asset: its build index, its preferred loading mode and the events of each stage
/// of loading and unloading it. Designers load it through its one action.
/// </summary>
public class SceneReference : EventableAsset, IContentCheck
{
    public enum LoadMode
    {
        Default = 0,
        Synchronous = 1,
        Asynchronous = 2,
        Synchronous_NoDeactivation = 3,
        ASynchronous_NoDeactivation = 4,
    }

    /// <summary>The editor address of <see cref="m_BuildIndex"/>.</summary>
    public const int BuildIndexId = 1;

    [EditorSet] protected int m_BuildIndex = -1;
    [EditorSet] protected LoadMode m_LoadMode = LoadMode.Default;

    public readonly CustomEvent OnLoadingStart = new();
    public readonly CustomEvent OnBeforeLoadingEnd = new();
    public readonly CustomEvent OnLoadingEnd = new();
    public readonly CustomEvent<float> OnProgress = new();
    public readonly CustomEvent OnUnloadingStart = new();
    public readonly CustomEvent OnUnloadingEnd = new();

    public int BuildIndex { get => m_BuildIndex; set => m_BuildIndex = value; }
    public LoadMode LoadingMode { get => m_LoadMode; set => m_LoadMode = value; }

    public void LoadScene()
    {
        var loader = SceneLoader.Instance;
        loader?.Load(this, loader.ToLoaderMode(m_LoadMode));
    }

    public void RaiseOnLoadProgress(float progress) => OnProgress.Invoke(progress);

    /// <summary>A reference that names no scene of the build could never be loaded: a content error before play.</summary>
    public void CheckContent(ContentCheck check)
    {
        if (m_BuildIndex < 0 || m_BuildIndex >= check.SceneCountInBuild)
            check.Report(nameof(m_BuildIndex), $"build index {m_BuildIndex} is not a scene of the build list (it has {check.SceneCountInBuild}: 0..{check.SceneCountInBuild - 1})");
    }

    /// <summary>0 OnLoadingStart, 1 OnBeforeLoadingEnd, 2 OnLoadingEnd, 3 OnProgress, 4 OnUnloadingStart, 5 OnUnloadingEnd.</summary>
    public override void AddEvents(EventList list)
    {
        list.Add(OnLoadingStart);
        list.Add(OnBeforeLoadingEnd);
        list.Add(OnLoadingEnd);
        list.Add(OnProgress);
        list.Add(OnUnloadingStart);
        list.Add(OnUnloadingEnd);
    }

    /// <summary>0 LoadScene.</summary>
    public override void AddActions(ActionList list) => list.Add(LoadScene);
}
