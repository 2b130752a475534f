using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: a new point whenever the object has moved <see cref="MinVertexDistance"/>,
/// each point living <see cref="Time"/> seconds. Width and colour run from the newest point (start) to the
/// oldest (end). The ribbon is drawn in world space, turned to face the camera.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [EditorSet] float m_Time = 0.5f;
    [EditorSet] float m_StartWidth = 0.1f;
    [EditorSet] float m_EndWidth;
    [EditorSet] Color m_StartColor = Color.White;
    [EditorSet] Color m_EndColor = new(1, 1, 1, 0);
    [EditorSet] float m_MinVertexDistance = 0.1f;
    [EditorSet] bool m_Emitting = true;

    // Points oldest first, in a ring: _head is the oldest.
    Vector3[] _positions = new Vector3[16];
    float[] _born = new float[16];
    int _head, _count;
    Vector3 _lastAdded;
    bool _hasLast;
    float _now;
    internal int TrailSlot = -1;

    /// <summary>How long a point lives, in seconds of game time.</summary>
    public float Time { get => m_Time; set => m_Time = MathF.Max(0f, value); }
    public float StartWidth { get => m_StartWidth; set => m_StartWidth = value; }
    public float EndWidth { get => m_EndWidth; set => m_EndWidth = value; }
    public Color StartColor { get => m_StartColor; set => m_StartColor = value; }
    public Color EndColor { get => m_EndColor; set => m_EndColor = value; }
    public float MinVertexDistance { get => m_MinVertexDistance; set => m_MinVertexDistance = MathF.Max(0f, value); }
    /// <summary>Whether new points are added; existing ones still expire.</summary>
    public bool Emitting { get => m_Emitting; set => m_Emitting = value; }

    public int PositionCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Trail '{Name}' has {_count} points.");
        return _positions[(_head + index) % _positions.Length];
    }

    /// <summary>How far along its life point <paramref name="index"/> is, 0 new .. 1 about to expire.</summary>
    public float GetAge01(int index)
    {
        float born = _born[(_head + index) % _born.Length];
        return m_Time <= 0f ? 1f : Math.Clamp((_now - born) / m_Time, 0f, 1f);
    }

    public float WidthAt(float age01) => m_StartWidth + (m_EndWidth - m_StartWidth) * age01;
    public Color ColorAt(float age01) => Color.LerpUnclamped(m_StartColor, m_EndColor, age01);

    public void Clear() { _head = 0; _count = 0; _hasLast = false; }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetPosition(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(GetPosition(i));
            b.Encapsulate(Transform.Position);
            return b;
        }
    }

    internal void Advance(float now)
    {
        _now = now;
        while (_count > 0 && now - _born[_head] >= m_Time - 1e-4f)
        {
            _head = (_head + 1) % _positions.Length;
            _count--;
        }
        if (!m_Emitting || m_Time <= 0f) return;
        var p = Transform.Position;
        // A still object grows no trail, even after its last point expired.
        if (_hasLast && Vector3.DistanceSquared(_lastAdded, p) < m_MinVertexDistance * m_MinVertexDistance) return;
        _lastAdded = p;
        _hasLast = true;
        if (_count == _positions.Length) Grow();
        int slot = (_head + _count) % _positions.Length;
        _positions[slot] = p;
        _born[slot] = now;
        _count++;
    }

    void Grow()
    {
        var pos = new Vector3[_positions.Length * 2];
        var born = new float[pos.Length];
        for (int i = 0; i < _count; i++)
        {
            int from = (_head + i) % _positions.Length;
            pos[i] = _positions[from];
            born[i] = _born[from];
        }
        _positions = pos;
        _born = born;
        _head = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RenderWorld.Current.Trails.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        RenderWorld.CurrentOrNull?.Trails.Remove(this);
    }
}
