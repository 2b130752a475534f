/*
 * Decides whether a resource, on being enabled, loads its stored value or writes its first one;
 * for a given isStored at most one of the two is allowed.
 */
using Engine;

namespace Norv.Framework.ResourceCore.Initialization;

/// <summary>Whether a resource loads itself when enabled and saves itself when disabled.</summary>
[Serializable]
public struct ResourceInitializeOptions
{
    [EditorSet] public bool m_AutoLoad;
    [EditorSet] public bool m_AutoSave;

    public ResourceInitializeOptions(StartValueMode options, bool autoLoad, bool autoSave)
    {
        // SavedValue turns loading on even when autoLoad is false; the mode itself is not kept.
        m_AutoLoad = autoLoad || options == StartValueMode.SavedValue;
        m_AutoSave = autoSave;
    }

    public readonly bool InitialCanInit() => true;
    public readonly bool InitialCanLoad(bool isStored) => isStored && m_AutoLoad;
    public readonly bool InitialCanSave(bool isStored) => m_AutoLoad && !isStored;
}
