using System.Collections;
using Engine;
using Engine.Cameras;
using SystemCamera = Engine.Cameras.VirtualCamera;

/// <summary>
/// The player's camera shake: each hit turns the noise of the player's virtual camera on for a moment; overlapping
/// shakes are counted (<see cref="PlayerController.m_CameraShakeNumber"/>) so that the last one to end turns it off.
/// </summary>
public sealed class CameraShake
{
    public const float Duration = 0.2f;

    readonly PlayerController _player;

    public CameraShake(PlayerController player) => _player = player;

    /// <summary>One shake, as a routine of the player.</summary>
    public IEnumerator Shake()
    {
        SetNoise(1f);
        _player.m_CameraShakeNumber++;
        yield return new WaitForSeconds(Duration);
        _player.m_CameraShakeNumber--;
        if (_player.m_CameraShakeNumber == 0) SetNoise(0f);
    }

    // Every shake passes here: the player's shake setting scales it (0 % turns shakes off).
    void SetNoise(float gain)
    {
        var noise = Noise();
        if (noise == null) return;
        gain *= FeelSettings.CameraShake;
        noise.AmplitudeGain = gain;
        noise.FrequencyGain = gain;
    }

    // Looked up on every use: the linked camera may change between shakes.
    NoiseStage? Noise()
    {
        var link = _player.m_PlayerVirtualCameraAssetLink;
        var wrapper = EngineObject.IsNone(link) ? null : link.LinkedObject;
        if (EngineObject.IsNone(wrapper)) return null;
        var camera = wrapper.SceneObject.GetComponent<SystemCamera>();
        return EngineObject.IsNone(camera) ? null : camera.Noise;
    }
}
