using Engine;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.UI.ResourceCollecting;

/// <summary>How one resource flies: its icon, how much one icon brings, and the meter it flies to.</summary>
[Serializable]
public struct ResourceFlyInfo
{
    /// <summary>The resource to assign flying information to.</summary>
    public IntResource? m_Resource;
    /// <summary>Object which flies to the corresponding meter (a template whose root holds a <see cref="FlyingResource"/>).</summary>
    public Template? m_Flier;
    /// <summary>Amount of resource to be shown in one flying resource.</summary>
    public int m_CollectUnit;
    /// <summary>The meter's transform in the UI, the flight target.</summary>
    public TransformAssetLink? m_Meter;
}
