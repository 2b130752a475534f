namespace Engine.Cameras;

/// <summary>
/// A view the camera brain can show: placed by its own transform, with a lens, a priority and a noise stage. The
/// brain shows the active virtual camera of highest priority; among equals, the one activated last.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [EditorSet] int m_Priority = 10;
    [EditorSet] LensSettings m_Lens = LensSettings.Default;
    [EditorSet] NoiseStage m_Noise = new();

    CameraState _state;
    int _stateFrame = -1;

    public int Priority
    {
        get => m_Priority;
        set
        {
            if (m_Priority == value) return;
            m_Priority = value;
            var rt = Runtime.CurrentOrNull;
            if (rt != null) CameraSystem.For(rt).MarkChanged();
        }
    }

    public LensSettings Lens { get => m_Lens; set => m_Lens = value; }

    /// <summary>The shake applied after the pose; set its gains to start and stop it.</summary>
    public NoiseStage Noise => m_Noise;

    /// <summary>Raised on every enable; the higher, the more recent. Breaks priority ties.</summary>
    public long ActivationStamp { get; private set; }

    /// <summary>The view this frame: transform and lens, with the noise correction on top.</summary>
    public CameraState State => _state;

    protected internal override void OnEnable()
    {
        m_Noise.Seed(InstanceId * 7919);
        var system = CameraSystem.For(Runtime.Current);
        ActivationStamp = system.NextActivation();
        system.Add(this);
    }

    protected internal override void OnDisable()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt != null) CameraSystem.For(rt).Remove(this);
    }

    /// <summary>Computes this frame's state once, however many brains look at it.</summary>
    internal ref readonly CameraState Evaluate(float deltaSeconds, int frame)
    {
        if (_stateFrame == frame) return ref _state;
        _stateFrame = frame;
        m_Noise.Advance(deltaSeconds);
        _state.Position = Transform.Position;
        _state.Rotation = Transform.Rotation;
        _state.Lens = m_Lens;
        m_Noise.Apply(ref _state);
        return ref _state;
    }
}
