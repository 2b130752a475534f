using Engine;
using Norv.Framework.RuntimeValueDistinguishing;

namespace Norv.Framework.ResourceCore;

/// <summary>Whether the owning asset stays loaded although nothing refers to it.</summary>
[Serializable]
public struct NeverUnloadFlag
{
    [EditorSet] DistinguishableBool? m_NeverUnload;

    public readonly bool Flag => m_NeverUnload?.Value ?? false;

    public void Initialize(EngineObject container)
    {
        m_NeverUnload ??= new DistinguishableBool(false);
        m_NeverUnload.Initialize();
        NeverUnloadUtility.SetNeverUnload(container, m_NeverUnload.Value);
    }

    public void SetFlag(EngineObject container, bool neverUnload)
    {
        if (neverUnload == Flag) return;
        m_NeverUnload ??= new DistinguishableBool();
        m_NeverUnload.Value = neverUnload;
        NeverUnloadUtility.SetNeverUnload(container, neverUnload);
    }
}

public static class NeverUnloadUtility
{
    /// <summary>
    /// Sets or clears the keep-loaded marker. Setting it makes the marker the only flag; clearing keeps the others.
    /// Only assets carry engine flags, so other objects are left as they are.
    /// </summary>
    public static void SetNeverUnload(EngineObject container, bool neverUnload)
    {
        if (container is not Asset asset) return;
        bool marked = (asset.Flags & AssetFlags.KeepLoaded) != 0;
        if (neverUnload && !marked) asset.Flags = AssetFlags.KeepLoaded;
        else if (!neverUnload && marked) asset.Flags &= ~AssetFlags.KeepLoaded;
    }
}
