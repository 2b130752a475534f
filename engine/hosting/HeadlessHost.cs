using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window, sound or device: a fixed frame time, scripted input and null backends.
/// Every gameplay test and the headless command line use it. Dispose it to shut the runtime down.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be positive.");
        FrameTime = frameTime;
        Input = new ScriptedInput();
        Runtime = new Runtime(Input);
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.RunFrame(FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames (stopping early if the program asked to quit).</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return condition();
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs one frame for each element of <paramref name="frames"/>: a script (a bot, a test's sequence of taps) says
    /// how many frames it wants, the host runs them. Once the program asked to quit no more frames run, and the rest
    /// of the script plays out without them, so that it can end its own bookkeeping.
    /// </summary>
    public void Play(IEnumerable<object?> frames)
    {
        foreach (var _ in frames)
            if (!Runtime.QuitRequested) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        float end = Runtime.Clock.GameTime + seconds;
        int guard = (int)(seconds / FrameTime / MathF.Max(Runtime.Clock.TimeScale, 1e-3f)) + 10;
        while (Runtime.Clock.GameTime < end - 1e-5f && guard-- > 0 && !Runtime.QuitRequested) Step();
    }

    /// <summary>Presses and releases the pointer at a screen point (pixels, origin bottom left) over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Input.PointerDown(screen);
        Input.PointerUp(screen);
        Step();
        Step();
    }

    public void Dispose() => Runtime.Dispose();
}
