using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A virtual camera's shake: a profile scaled by an amplitude gain (0 mutes it) whose time runs at the frequency gain.
/// Applied after the camera's own pose, as a correction in the camera's own axes.
/// </summary>
[Serializable]
public sealed class NoiseStage
{
    [EditorSet] NoiseProfile? m_Profile;
    [EditorSet] float m_AmplitudeGain = 1f;
    [EditorSet] float m_FrequencyGain = 1f;

    float _time;
    Vector3 _positionSeed, _rotationSeed;
    bool _seeded;

    public NoiseProfile? Profile { get => m_Profile; set => m_Profile = value; }
    public float AmplitudeGain { get => m_AmplitudeGain; set => m_AmplitudeGain = value; }
    public float FrequencyGain { get => m_FrequencyGain; set => m_FrequencyGain = value; }

    /// <summary>Noise time so far: the sum of frame times scaled by the frequency gain.</summary>
    public float NoiseTime => _time;

    /// <summary>Gives this stage its own offsets into the noise, so that two cameras sharing a profile do not shake in step.</summary>
    internal void Seed(int seed)
    {
        if (_seeded) return;
        _seeded = true;
        var r = new Random(seed);
        _positionSeed = new Vector3(r.NextSingle(), r.NextSingle(), r.NextSingle()) * 1000f;
        _rotationSeed = new Vector3(r.NextSingle(), r.NextSingle(), r.NextSingle()) * 1000f;
    }

    internal void Advance(float deltaSeconds) => _time += deltaSeconds * m_FrequencyGain;

    internal void Apply(ref CameraState state)
    {
        if (m_AmplitudeGain == 0f || EngineObject.IsNone(m_Profile)) return;
        m_Profile!.Evaluate(_time, _positionSeed, _rotationSeed, out var position, out var rotation);
        state.Position += Vector3.Transform(position * m_AmplitudeGain, state.Rotation);
        var r = rotation * m_AmplitudeGain;
        state.Rotation = Quaternion.Normalize(state.Rotation * Rotations.Euler(r.X, r.Y, r.Z));
    }
}
