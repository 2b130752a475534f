namespace Engine.Services;

/// <summary>
/// Short vibrations of a phone. Desktops have none, so a pulse is only counted (per runtime, for tests and tools)
/// and logs nothing.
/// </summary>
public static class Haptics
{
    sealed class Counter { public int Pulses; }

    /// <summary>Selection pulses asked for in the current runtime.</summary>
    public static int SelectionPulses => Runtime.CurrentOrNull?.TryGetService<Counter>()?.Pulses ?? 0;

    public static void Selection()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null) return;
        runtime.GetService(static () => new Counter()).Pulses++;
    }
}
