using Engine;
using Norv.Framework.ComponentAssetLinking;

namespace Norv.Framework.HandyCamera;

/// <summary>Publishes a <see cref="VirtualCamera"/> to everything that holds the asset.</summary>
public class VirtualCameraAssetLink : AssetLink<VirtualCamera> { }

/// <summary>Publishes a <see cref="VirtualCamera"/> that lives on another scene object through an asset.</summary>
public class VirtualCameraLink : ComponentLink<VirtualCamera>
{
    [EditorSet] public VirtualCamera? m_VirtualCamera;
    [EditorSet] public VirtualCameraAssetLink? m_VirtualCameraAsset;

    public override VirtualCamera? LinkedObject => m_VirtualCamera;
    protected override AssetLink<VirtualCamera>? LinkedAsset => m_VirtualCameraAsset;
}
