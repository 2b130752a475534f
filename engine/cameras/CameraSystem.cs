namespace Engine.Cameras;

/// <summary>
/// The runtime's virtual cameras and brains. Brains take their turn after the after-every-frame moments, so they see
/// where scripts left the cameras. The best camera is looked for again only when a camera came, went or changed
/// priority. Cameras are updated once per frame, before the brains look at them.
/// </summary>
public sealed class CameraSystem : IFrameSystem
{
    readonly Runtime _runtime;
    readonly List<VirtualCamera> _cameras = new();
    readonly List<CameraBrain> _brains = new();
    long _activations;
    bool _changed = true;
    VirtualCamera? _best;

    CameraSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Late, this);
    }

    public static CameraSystem For(Runtime runtime) => runtime.TryGetService<CameraSystem>() ?? Create(runtime);

    // Apart, so that the lambda's capture is only made the first time.
    static CameraSystem Create(Runtime runtime) => runtime.GetService(() => new CameraSystem(runtime));

    public IReadOnlyList<VirtualCamera> ActiveCameras => _cameras;

    internal long NextActivation() => ++_activations;
    internal void MarkChanged() => _changed = true;

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        _changed = true;
    }

    internal void Remove(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        _changed = true;
    }

    internal void Add(CameraBrain brain) { if (!_brains.Contains(brain)) _brains.Add(brain); }
    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The active camera of highest priority; the most recently activated wins a tie.</summary>
    public VirtualCamera? Best
    {
        get
        {
            if (!_changed && (_best == null || _best.IsActiveAndEnabled)) return _best;
            _changed = false;
            _best = null;
            for (int i = _cameras.Count - 1; i >= 0; i--)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled) { _cameras.RemoveAt(i); continue; }
                if (_best == null || c.Priority > _best.Priority || (c.Priority == _best.Priority && c.ActivationStamp > _best.ActivationStamp))
                    _best = c;
            }
            return _best;
        }
    }

    public void Run(FramePhase phase)
    {
        // Every active camera moves on (its noise too), so that a camera the brain turns to is up to date. Noise
        // runs in unscaled time when the first brain does.
        var clock = _runtime.Clock;
        float dt = _brains.Count > 0 && _brains[0].IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) _cameras[i].Evaluate(dt, clock.FrameCount);
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (b.IsActiveAndEnabled) b.UpdateBrain(_runtime.Clock);
        }
    }
}
