using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A shake: layers of smooth noise on position (world units, in the camera's own axes) and rotation (degrees, about
/// its own X, Y and Z). Each axis of a layer has a frequency (per second) and an amplitude, the full swing of that
/// axis; layers add up, so low, medium and high frequencies mix.
/// </summary>
public sealed class NoiseProfile : Asset
{
    [Serializable]
    public sealed class Layer
    {
        public Vector3 frequency;
        public Vector3 amplitude;
        /// <summary>A plain cosine wave instead of noise.</summary>
        public bool constant;
    }

    [EditorSet] List<Layer> m_PositionLayers = new();
    [EditorSet] List<Layer> m_RotationLayers = new();

    public List<Layer> PositionLayers => m_PositionLayers;
    public List<Layer> RotationLayers => m_RotationLayers;

    /// <summary>The largest displacement each position axis can reach (half the summed amplitudes).</summary>
    public Vector3 PositionReach => Reach(m_PositionLayers);
    public Vector3 RotationReach => Reach(m_RotationLayers);

    /// <summary>A handheld-style shake: a slow sway, a medium wobble and a fine tremor.</summary>
    public static NoiseProfile CreateHandheld(string name = "Handheld")
    {
        var p = Asset.Create<NoiseProfile>(name);
        p.m_PositionLayers.Add(new Layer { frequency = new(0.6f, 0.5f, 0.4f), amplitude = new(0.06f, 0.06f, 0.03f) });
        p.m_PositionLayers.Add(new Layer { frequency = new(3.1f, 2.7f, 2.2f), amplitude = new(0.03f, 0.03f, 0.01f) });
        p.m_RotationLayers.Add(new Layer { frequency = new(0.7f, 0.6f, 0.5f), amplitude = new(1.2f, 1.2f, 0.6f) });
        p.m_RotationLayers.Add(new Layer { frequency = new(9f, 8f, 7f), amplitude = new(0.4f, 0.4f, 0.2f) });
        return p;
    }

    /// <summary>Position and rotation offsets at noise time <paramref name="t"/>, with per-axis offsets into the noise.</summary>
    public void Evaluate(float t, in Vector3 positionSeed, in Vector3 rotationSeed, out Vector3 position, out Vector3 rotation)
    {
        position = Sum(m_PositionLayers, t, positionSeed);
        rotation = Sum(m_RotationLayers, t, rotationSeed);
    }

    static Vector3 Sum(List<Layer> layers, float t, Vector3 seed)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (l == null) continue;
            var s = seed + new Vector3(i * 17.31f);
            sum += new Vector3(Axis(l, l.frequency.X, l.amplitude.X, t, s.X), Axis(l, l.frequency.Y, l.amplitude.Y, t, s.Y),
                Axis(l, l.frequency.Z, l.amplitude.Z, t, s.Z));
        }
        return sum;
    }

    static float Axis(Layer l, float frequency, float amplitude, float t, float seed)
    {
        if (amplitude == 0f) return 0f;
        if (l.constant) return 0.5f * amplitude * MathF.Cos(2f * MathF.PI * frequency * t + seed);
        return (SmoothNoise.At(frequency * t + seed) - 0.5f) * amplitude;
    }

    static Vector3 Reach(List<Layer> layers)
    {
        var r = Vector3.Zero;
        foreach (var l in layers) if (l != null) r += Vector3.Abs(l.amplitude) * 0.5f;
        return r;
    }
}
