namespace Engine.Animation;

/// <summary>Advances every enabled animator once per frame, in game time, after the every-frame moments and tweens.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    readonly Runtime _runtime;
    readonly List<Animator> _animators = new();

    AnimatorSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Frame, this);
    }

    public static AnimatorSystem For(Runtime runtime) => runtime.TryGetService<AnimatorSystem>() ?? Create(runtime);

    // Apart, so that the lambda's capture is only made the first time.
    static AnimatorSystem Create(Runtime runtime) => runtime.GetService(() => new AnimatorSystem(runtime));

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    public void Run(FramePhase phase)
    {
        float dt = _runtime.Clock.DeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { Log.Exception(e, a); }
        }
    }
}
