namespace Engine;

/// <summary>The runtime's clocks: game time (scaled), unscaled time, the fixed physics step and the frame count.</summary>
public sealed class Clock
{
    float _timeScale = 1f;

    public float GameTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>The longest frame that game time advances by; longer frames are clipped so physics can catch up.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Seconds since the runtime started, real time when a host provides it.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }
}

/// <summary>Static access to the current runtime's clocks.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;

    public static float GameTime => C.InFixedStep ? C.FixedTime : C.GameTime;
    /// <summary>The frame's game-time step, or the fixed step inside physics-step moments.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledTime => C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float FixedTime => C.FixedTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int FrameCount => C.FrameCount;
    public static double RealtimeSinceStartup => C.RealtimeSinceStartup;
}
