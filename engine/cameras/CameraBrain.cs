using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// Sits on the real camera object and shows the best virtual camera: it writes its object's placement and its
/// camera's lens once per frame, after the after-every-frame moments. A new live camera comes in with the default
/// blend (or a cut); a blend interrupted by another switch starts from where the picture stood, and going back to the
/// camera a blend came from takes only as long as the blend had run. Switching the brain off and on again makes it
/// take the best camera up afresh, with a cut.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    [EditorSet] BlendDefinition m_DefaultBlend = BlendDefinition.Default;
    [EditorSet] bool m_IgnoreTimeScale;

    VirtualCamera? _live;
    Camera? _camera;
    CameraSystem? _system;
    bool _fresh = true;
    CameraState _output;
    bool _hasOutput;

    // the running blend
    bool _blending;
    CameraState _blendFrom;
    VirtualCamera? _blendFromCamera;
    float _blendElapsed, _blendDuration;
    BlendDefinition _blendCurve;

    /// <summary>A new camera is live: (new, previous), on the first frame of its blend; either may be none.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    /// <summary>The brain showed a new camera without a blend: effects that depend on the last frame should reset.</summary>
    public event Action<CameraBrain>? CameraCut;

    public BlendDefinition DefaultBlend { get => m_DefaultBlend; set => m_DefaultBlend = value; }

    /// <summary>Run the blends and the noise in unscaled time rather than game time.</summary>
    public bool IgnoreTimeScale { get => m_IgnoreTimeScale; set => m_IgnoreTimeScale = value; }

    /// <summary>The camera shown now (the one blended to, during a blend).</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>Weight of the new camera in the running blend (1 when not blending).</summary>
    public float BlendWeight => _blending ? _blendCurve.Weight(_blendElapsed / _blendDuration) : 1f;

    /// <summary>Length of the running blend in seconds (0 when not blending).</summary>
    public float BlendDuration => _blending ? _blendDuration : 0f;

    /// <summary>What the brain showed last.</summary>
    public CameraState Output => _output;

    protected internal override void OnEnable()
    {
        _fresh = true;
        _blending = false;
        _camera = GetComponent<Camera>();
        _system = CameraSystem.For(Runtime.Current);
        _system.Add(this);
    }

    protected internal override void OnDisable()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt != null) CameraSystem.For(rt).Remove(this);
    }

    internal void UpdateBrain(Clock clock)
    {
        float dt = m_IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var best = _system!.Best;
        bool firstFrameOfBlend = false;
        if (!ReferenceEquals(best, _live) || (_fresh && best != null))
        {
            var previous = _live;
            bool cut = _fresh || best == null || previous == null || !_hasOutput || m_DefaultBlend.IsCut;
            if (!cut)
            {
                float duration = m_DefaultBlend.time;
                // Going back to where a running blend came from undoes only the way it went.
                if (_blending && ReferenceEquals(_blendFromCamera, best)) duration = MathF.Min(duration, _blendElapsed);
                if (duration <= 0f) cut = true;
                else
                {
                    _blendFrom = _output;
                    _blendFromCamera = previous;
                    _blendCurve = m_DefaultBlend;
                    _blendDuration = duration;
                    _blendElapsed = 0f;
                    _blending = true;
                    firstFrameOfBlend = true;
                }
            }
            if (cut) _blending = false;
            _live = best;
            _fresh = false;
            if (!ReferenceEquals(best, previous) || cut)
            {
                if (!ReferenceEquals(best, previous)) Raise(best, previous);
                if (cut && best != null) RaiseCut();
            }
        }
        if (_live == null) return;

        ref readonly var target = ref _live.Evaluate(dt, clock.FrameCount);
        if (_blending)
        {
            if (!firstFrameOfBlend) _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration) { _blending = false; _output = target; }
            else _output = CameraState.Lerp(_blendFrom, target, _blendCurve.Weight(_blendElapsed / _blendDuration));
        }
        else _output = target;
        _hasOutput = true;
        Apply();
    }

    void Apply()
    {
        Transform.Position = _output.Position;
        Transform.Rotation = _output.Rotation;
        if (_camera == null || !_camera.IsAlive) return;
        _camera.FieldOfView = _output.Lens.fieldOfView;
        _camera.NearClip = _output.Lens.nearClip;
        _camera.FarClip = _output.Lens.farClip;
        _camera.Orthographic = _output.Lens.orthographic;
        _camera.OrthographicSize = _output.Lens.orthographicSize;
    }

    void Raise(VirtualCamera? now, VirtualCamera? previous)
    {
        try { CameraActivated?.Invoke(now, previous); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    void RaiseCut()
    {
        try { CameraCut?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
