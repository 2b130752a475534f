using System.Numerics;

namespace Engine.Animation;

/// <summary>Which local placement value of a transform a track keys.</summary>
public enum TrackProperty
{
    Position,
    /// <summary>Euler angles in degrees (Z, then X, then Y); samples are interpolated spherically.</summary>
    Rotation,
    Scale,
}

/// <summary>One key of a track: a time in seconds and a value.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public Vector3 value;

    public Keyframe(float time, Vector3 value) { this.time = time; this.value = value; }
}

/// <summary>Keys for one placement value of one child transform, named by its path below the animated object ("" is the object itself).</summary>
[Serializable]
public sealed class TransformTrack
{
    public string path = "";
    public TrackProperty property;
    public List<Keyframe> keys = new();

    [NonSerialized] Quaternion[]? _rotations;
    [NonSerialized] SlerpSpan[]? _spans;

    /// <summary>The value at <paramref name="time"/>: linear between keys, held before the first and after the last.</summary>
    public Vector3 SampleVector(float time)
    {
        int n = keys.Count;
        if (n == 0) return Vector3.Zero;
        if (time <= keys[0].time || n == 1) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        int i = Find(time);
        var a = keys[i]; var b = keys[i + 1];
        float span = b.time - a.time;
        return span <= 0f ? b.value : Vector3.Lerp(a.value, b.value, (time - a.time) / span);
    }

    public Quaternion SampleRotation(float time)
    {
        int n = keys.Count;
        if (n == 0) return Quaternion.Identity;
        if (_rotations == null || _rotations.Length != n) CacheRotations(n);
        var rotations = _rotations!;
        if (time <= keys[0].time || n == 1) return rotations[0];
        if (time >= keys[n - 1].time) return rotations[n - 1];
        int i = Find(time);
        float span = keys[i + 1].time - keys[i].time;
        return span <= 0f ? rotations[i + 1] : _spans![i].Slerp(rotations[i], rotations[i + 1], (time - keys[i].time) / span);
    }

    // Every animated bone samples its tracks every frame: the keys' rotations and the angle between each pair are
    // worked out once, so a sample costs two sines and no arc cosine.
    void CacheRotations(int n)
    {
        var rotations = new Quaternion[n];
        for (int k = 0; k < n; k++) rotations[k] = Rotations.Euler(keys[k].value);
        var spans = new SlerpSpan[Math.Max(0, n - 1)];
        for (int k = 0; k + 1 < n; k++) spans[k] = SlerpSpan.Between(rotations[k], rotations[k + 1]);
        _spans = spans;
        _rotations = rotations;
    }

    /// <summary>Spherical interpolation between two fixed rotations, with the angle between them worked out beforehand.</summary>
    readonly struct SlerpSpan
    {
        readonly float _omega, _inverseSine, _sign;
        readonly bool _linear;

        SlerpSpan(float omega, float inverseSine, float sign, bool linear)
        {
            _omega = omega; _inverseSine = inverseSine; _sign = sign; _linear = linear;
        }

        public static SlerpSpan Between(Quaternion a, Quaternion b)
        {
            float cos = Quaternion.Dot(a, b);
            // The shorter way round: against a rotation more than half a turn away, go to its negation.
            float sign = cos < 0f ? -1f : 1f;
            cos = MathF.Abs(cos);
            // Nearly the same rotation: the sine is too small to divide by, and a straight blend is exact enough.
            if (cos > 1f - 1e-6f) return new SlerpSpan(0f, 0f, sign, linear: true);
            float omega = MathF.Acos(cos);
            return new SlerpSpan(omega, 1f / MathF.Sin(omega), sign, linear: false);
        }

        public Quaternion Slerp(Quaternion a, Quaternion b, float t)
        {
            float s1, s2;
            if (_linear) { s1 = 1f - t; s2 = _sign * t; }
            else
            {
                s1 = MathF.Sin((1f - t) * _omega) * _inverseSine;
                s2 = _sign * MathF.Sin(t * _omega) * _inverseSine;
            }
            return a * s1 + b * s2;
        }
    }

    /// <summary>Forgets cached rotations after the keys were edited.</summary>
    public void Invalidate() { _rotations = null; _spans = null; }

    int Find(float time)
    {
        int lo = 0, hi = keys.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>
/// Keys of the local position, rotation and scale of named child transforms over time, and events that call a
/// method by name on the animated object's components at a clip time.
/// </summary>
public sealed class AnimationClip : Asset
{
    [EditorSet] float m_Length;
    [EditorSet] bool m_Loop;
    [EditorSet] List<TransformTrack> m_Tracks = new();
    [EditorSet] List<AnimationEvent> m_Events = new();

    /// <summary>Seconds; when not set, the time of the last key.</summary>
    public float Length
    {
        get
        {
            if (m_Length > 0f) return m_Length;
            float last = 0f;
            foreach (var t in m_Tracks) if (t.keys.Count > 0) last = MathF.Max(last, t.keys[^1].time);
            return last;
        }
        set => m_Length = value;
    }

    public bool Loop { get => m_Loop; set => m_Loop = value; }
    public IReadOnlyList<TransformTrack> Tracks => m_Tracks;
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    /// <summary>Makes a clip in code: <c>AnimationClip.Build("walk", 1f, true, c => c.Keys("LeftLeg", TrackProperty.Rotation, ...))</c>.</summary>
    public static AnimationClip Build(string name, float length, bool loop, Action<AnimationClip>? fill = null)
    {
        var clip = Asset.Create<AnimationClip>(name);
        clip.m_Length = length;
        clip.m_Loop = loop;
        fill?.Invoke(clip);
        return clip;
    }

    /// <summary>Adds (or replaces) the track for one value of one child.</summary>
    public AnimationClip Keys(string path, TrackProperty property, params Keyframe[] keys)
    {
        m_Tracks.RemoveAll(t => t.path == path && t.property == property);
        var track = new TransformTrack { path = path, property = property };
        track.keys.AddRange(keys);
        track.keys.Sort((a, b) => a.time.CompareTo(b.time));
        m_Tracks.Add(track);
        return this;
    }

    /// <summary>Shorthand for rotation keys given as (time, Euler degrees) pairs.</summary>
    public AnimationClip RotationKeys(string path, params (float time, Vector3 euler)[] keys) =>
        Keys(path, TrackProperty.Rotation, Array.ConvertAll(keys, k => new Keyframe(k.time, k.euler)));

    public AnimationClip PositionKeys(string path, params (float time, Vector3 position)[] keys) =>
        Keys(path, TrackProperty.Position, Array.ConvertAll(keys, k => new Keyframe(k.time, k.position)));

    public AnimationClip Event(float time, string functionName, float floatParameter = 0f, int intParameter = 0, string stringParameter = "")
    {
        m_Events.Add(new AnimationEvent { time = time, functionName = functionName, floatParameter = floatParameter, intParameter = intParameter, stringParameter = stringParameter });
        m_Events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    protected internal override void OnEnable()
    {
        for (int i = 0; i < m_Tracks.Count; i++)
        {
            var t = m_Tracks[i] ?? throw new InvalidOperationException($"Animation clip '{Name}': track {i} is empty.");
            t.keys.Sort((a, b) => a.time.CompareTo(b.time));
            t.Invalidate();
        }
        foreach (var e in m_Events)
            if (string.IsNullOrWhiteSpace(e?.functionName))
                throw new InvalidOperationException($"Animation clip '{Name}': an event has no method name.");
    }
}
