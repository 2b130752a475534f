using Engine;
using Engine.Audio;

/// <summary>
/// Slow motion and hit-stop: game time runs slower for a moment of real time, and sound plays lower with it. The
/// slowest effect running wins. A pause (time scale 0, set by whoever pauses) holds every effect where it is and is
/// never undone here; when the last effect ends the time scale goes back to 1, unless someone else changed it in
/// the meantime. A hit-stop is a near-freeze rather than 0, so it can never be mistaken for a pause. One per
/// runtime; the settings can switch them off.
/// </summary>
public sealed class TimeEffects : IFrameSystem
{
    /// <summary>The time scale of a hit-stop: the picture holds, but it is not a pause.</summary>
    public const float FreezeScale = 0.02f;
    const int MaxEffects = 8;

    readonly Runtime _runtime;
    readonly float[] _scale = new float[MaxEffects];
    readonly float[] _left = new float[MaxEffects];
    readonly bool[] _pitched = new bool[MaxEffects];
    int _count;
    float _written = -1f;

    TimeEffects(Runtime runtime) { _runtime = runtime; }

    public static TimeEffects For(Runtime runtime) => runtime.TryGetService<TimeEffects>() ?? Create(runtime);

    static TimeEffects Create(Runtime runtime) => runtime.GetService(() =>
    {
        var t = new TimeEffects(runtime);
        runtime.AddSystem(FramePhase.Frame, t);
        return t;
    });

    public static TimeEffects Current => For(Runtime.Current);

    /// <summary>True while an effect runs (also while a pause holds it).</summary>
    public bool IsActive => _count > 0;

    /// <summary>Game time runs at <paramref name="scale"/> for <paramref name="seconds"/> of real, unpaused time; sound is pitched with it.</summary>
    public void SlowMotion(float scale, float seconds) => Add(Math.Clamp(scale, FreezeScale, 1f), seconds, pitched: true);

    /// <summary>The frame holds for <paramref name="seconds"/> of real time (a head shot's punch); sound plays on.</summary>
    public void HitStop(float seconds) => Add(FreezeScale, seconds, pitched: false);

    void Add(float scale, float seconds, bool pitched)
    {
        if (seconds <= 0f || !FeelSettings.SlowMotion) return;
        int i = _count < MaxEffects ? _count++ : Shortest();
        _scale[i] = scale;
        _left[i] = seconds;
        _pitched[i] = pitched;
        // At once, so the frame that asked already runs slow.
        if (_runtime.Clock.TimeScale > 0f) Apply();
    }

    int Shortest()
    {
        int best = 0;
        for (int i = 1; i < _count; i++) if (_left[i] < _left[best]) best = i;
        return best;
    }

    void IFrameSystem.Run(FramePhase phase)
    {
        var clock = _runtime.Clock;
        if (clock.TimeScale == 0f) return; // paused: everything holds
        if (_count == 0 && _written < 0f) return;
        float dt = clock.UnscaledDeltaTime;
        for (int i = _count - 1; i >= 0; i--)
        {
            _left[i] -= dt;
            if (_left[i] > 0f) continue;
            _count--;
            _scale[i] = _scale[_count];
            _left[i] = _left[_count];
            _pitched[i] = _pitched[_count];
        }
        Apply();
    }

    void Apply()
    {
        var clock = _runtime.Clock;
        var audio = _runtime.TryGetService<AudioSystem>();
        if (_count == 0)
        {
            if (_written >= 0f && clock.TimeScale == _written) clock.TimeScale = 1f;
            _written = -1f;
            if (audio != null) audio.PitchScale = 1f;
            return;
        }
        float scale = 1f, pitch = 1f;
        for (int i = 0; i < _count; i++)
        {
            scale = MathF.Min(scale, _scale[i]);
            if (_pitched[i]) pitch = MathF.Min(pitch, _scale[i]);
        }
        clock.TimeScale = scale;
        _written = scale;
        // Sound drops less than time does: a third of the way down still reads as slow and stays audible.
        if (audio != null) audio.PitchScale = 1f - (1f - pitch) * 0.6f;
    }
}
