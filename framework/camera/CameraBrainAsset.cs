using Norv.Framework.ComponentAssetLinking;

namespace Norv.Framework.HandyCamera;

/// <summary>The asset through which virtual cameras reach their <see cref="CameraBrain"/>; one per brain.</summary>
public class CameraBrainAsset : AssetLink<CameraBrain> { }
