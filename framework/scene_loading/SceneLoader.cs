using System.Collections;
using Engine;
using Engine.Scenes;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.Singletons;

namespace Norv.Framework.SceneLoading;

/// <summary>
/// The one way scenes change: loads one <see cref="SceneReference"/> at a time, raises every stage of loading and
/// unloading on the reference and on itself, and can load over frames with the new scene's activation held back
/// until it is ready. A load asked for while another runs is refused, not queued.
/// </summary>
public class SceneLoader : AssetSingleton<SceneLoader, SceneLoader.PathPlugin>, IMultipleEvent
{
    public enum LoadMode
    {
        Synchronous = 0,
        Asynchronous = 1,
        Synchronous_NoDeactivation = 2,
        Asynchronous_NoDeactivation = 3,
    }

    public sealed class PathPlugin : AssetPathPlugin
    {
        public override string Path => "sceneLoader";
    }

    /// <summary>The progress at which a load with held-back activation is ready.</summary>
    public const float MaxInActiveLoadingProgress = 0.9f;

    [EditorSet] public LoadMode m_DefaultLoadMode = LoadMode.Asynchronous;
    [EditorSet] protected bool m_LogLoading;

    public readonly CustomEvent<SceneReference?> OnLoadingStart = new();
    public readonly CustomEvent<SceneReference?> OnBeforeLoadingEnd = new();
    public readonly CustomEvent<SceneReference?> OnLoadingEnd = new();
    public readonly CustomEvent<SceneReference?, float> OnLoadingProgress = new();
    public readonly CustomEvent<SceneReference?> OnUnloadingStart = new();
    public readonly CustomEvent<SceneReference?> OnUnloadingEnd = new();

    protected SceneReference? m_PreviousScene;
    protected SceneReference? m_CurrentScene;
    protected SceneReference? m_LoadingScene;

    SceneRegistry? m_Subscribed;
    // A single load unloads the current scene before the new one is reported; it is still the previous one.
    SceneReference? m_UnloadedDuringLoad;

    public SceneReference? PreviousScene => m_PreviousScene;
    public SceneReference? CurrentScene => m_CurrentScene;
    public SceneReference? LoadingScene => m_LoadingScene;
    public bool IsLoading => m_LoadingScene != null;
    public bool LogLoading { get => m_LogLoading; set => m_LogLoading = value; }

    public override void Initialize()
    {
        var scenes = Runtime.Current.Scenes;
        if (ReferenceEquals(m_Subscribed, scenes)) return;
        Unsubscribe();
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.SceneUnloaded += OnSceneUnloaded;
        scenes.SceneLoadFailed += OnSceneLoadFailed;
        m_Subscribed = scenes;
    }

    protected override void OnDisabled() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.SceneLoaded -= OnSceneLoaded;
        m_Subscribed.SceneUnloaded -= OnSceneUnloaded;
        m_Subscribed.SceneLoadFailed -= OnSceneLoadFailed;
        m_Subscribed = null;
    }

    public static bool IsSceneValid(SceneReference? reference) =>
        reference && reference!.BuildIndex >= 0 && reference.BuildIndex < SceneManager.SceneCountInBuild;

    /// <summary>The loader's mode for a reference's preferred mode; <c>Default</c> is <see cref="m_DefaultLoadMode"/>.</summary>
    public LoadMode ToLoaderMode(SceneReference.LoadMode mode) => mode switch
    {
        SceneReference.LoadMode.Synchronous => LoadMode.Synchronous,
        SceneReference.LoadMode.Asynchronous => LoadMode.Asynchronous,
        SceneReference.LoadMode.Synchronous_NoDeactivation => LoadMode.Synchronous_NoDeactivation,
        SceneReference.LoadMode.ASynchronous_NoDeactivation => LoadMode.Asynchronous_NoDeactivation,
        _ => m_DefaultLoadMode,
    };

    public void Load(SceneReference? reference, LoadMode mode)
    {
        if (EngineObject.IsNone(reference))
        {
            Log.ErrorWith(this, "An empty SceneReference can not be loaded.");
            return;
        }
        if (!IsSceneValid(reference))
        {
            Log.ErrorWith(reference, "Build index {0} of SceneReference {1} does not exist in build settings. It can not be loaded", reference!.BuildIndex, reference.Name);
            return;
        }
        if (m_LoadingScene != null)
        {
            Log.ErrorWith(reference, "Another scene {0} is loading. Scene Loading system does not support loading scenes simultaneously currently.The requested scene {1} can not be loaded right now. Load it when the current loading scene is loaded completely.",
                m_LoadingScene.BuildIndex, reference!.BuildIndex);
            return;
        }
        m_LoadingScene = reference;
        if (m_CurrentScene != null)
        {
            if (m_LogLoading) Log.Info("Unloading start: " + m_CurrentScene.Name);
            m_CurrentScene.OnUnloadingStart.Invoke();
            OnUnloadingStart.Invoke(m_CurrentScene);
        }
        reference!.OnLoadingStart.Invoke();
        OnLoadingStart.Invoke(reference);

        switch (mode)
        {
            case LoadMode.Asynchronous:
                Proxy!.StartRoutine(LoadAsynchronously(LoadSceneMode.Single));
                break;
            // "About to be activated" comes first: outside a frame the engine loads at once, inside one at its end.
            case LoadMode.Synchronous:
                RaiseBeforeLoadingEnd(reference);
                SceneManager.LoadScene(reference.BuildIndex, LoadSceneMode.Single);
                break;
            // The scenes loaded so far stay: the new one joins them.
            case LoadMode.Synchronous_NoDeactivation:
                RaiseBeforeLoadingEnd(reference);
                SceneManager.LoadScene(reference.BuildIndex, LoadSceneMode.Additive);
                break;
            case LoadMode.Asynchronous_NoDeactivation:
                Proxy!.StartRoutine(LoadAsynchronously(LoadSceneMode.Additive));
                break;
        }
    }

    void RaiseBeforeLoadingEnd(SceneReference reference)
    {
        reference.OnBeforeLoadingEnd.Invoke();
        OnBeforeLoadingEnd.Invoke(reference);
    }

    IEnumerator LoadAsynchronously(LoadSceneMode sceneMode)
    {
        var loading = m_LoadingScene!;
        var operation = SceneManager.LoadSceneAsync(loading.BuildIndex, sceneMode);
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            loading.RaiseOnLoadProgress(operation.Progress);
            OnLoadingProgress.Invoke(loading, operation.Progress);
            yield return null;
            if (operation.Progress >= MaxInActiveLoadingProgress)
            {
                RaiseBeforeLoadingEnd(loading);
                break;
            }
        }
        yield return null;
        operation.AllowSceneActivation = true;
        // The engine completes the switch and reports the loaded scene (or its failure) to the loader.
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var loading = m_LoadingScene;
        if (loading != null && scene.BuildIndex == loading.BuildIndex)
        {
            loading.OnLoadingEnd.Invoke();
            m_PreviousScene = m_CurrentScene ?? m_UnloadedDuringLoad;
            m_CurrentScene = loading;
        }
        m_LoadingScene = null;
        m_UnloadedDuringLoad = null;
        OnLoadingEnd.Invoke(loading);
    }

    // A load the engine could not finish (a broken scene file) ends the loading all the same: the loader is idle
    // again, the old scenes stand, and the end of loading is raised with none, so what waits on it moves on.
    void OnSceneLoadFailed(int buildIndex, Exception error)
    {
        if (m_LoadingScene == null || m_LoadingScene.BuildIndex != buildIndex) return;
        m_LoadingScene = null;
        m_UnloadedDuringLoad = null;
        OnLoadingEnd.Invoke(null);
    }

    void OnSceneUnloaded(Scene scene)
    {
        var current = m_CurrentScene;
        if (current == null || scene.BuildIndex != current.BuildIndex) return;
        if (m_LogLoading) Log.Info("Unloading end: " + current.Name);
        current.OnUnloadingEnd.Invoke();
        OnUnloadingEnd.Invoke(current);
        m_CurrentScene = null;
        if (m_LoadingScene != null) m_UnloadedDuringLoad = current;
    }

    /// <summary>0 OnLoadingStart, 1 OnBeforeLoadingEnd, 2 OnLoadingEnd, 3 OnLoadingProgress, 4 OnUnloadingStart, 5 OnUnloadingEnd.</summary>
    public void AddEvents(EventList list)
    {
        list.Add(OnLoadingStart);
        list.Add(OnBeforeLoadingEnd);
        list.Add(OnLoadingEnd);
        list.Add(OnLoadingProgress);
        list.Add(OnUnloadingStart);
        list.Add(OnUnloadingEnd);
    }
}
