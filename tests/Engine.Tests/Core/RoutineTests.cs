/*
 * Checks on which frame a routine resumes after each kind of wait, and what ends a routine or a
 * delayed call. Tests put a Runner on a scene object, start a local iterator on it and run a set
 * number of frames; the iterator writes to captured locals or to Marks, which the asserts then
 * read. StartRoutine runs the iterator up to its first yield at once, so a test that needs a start
 * inside a frame goes through Invoke with no delay.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    // 0.02 s frames with a 0.02 s physics step: exactly one physics step per frame.
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();
        protected override void Update() => Marks.Add($"update@{Time.FrameCount}");
        protected override void LateUpdate() => Marks.Add($"late@{Time.FrameCount}");
    }

    /// <summary>
    /// A row holds a name for the failure message, a function that makes the wait, and the frame
    /// expected. The function puts off making the wait until the routine yields it. From frame 1,
    /// 0.1 s is five frames of 0.02 s, so both timed waits end in frame 6. Frame 1's physics step
    /// is already over, so that wait ends in frame 2, while the end of frame 1 is still to come.
    /// </summary>
    public static IEnumerable<object[]> Waits() => new[]
    {
        new object[] { "frame", (Func<object?>)(() => null), 2 },
        new object[] { "seconds", (Func<object?>)(() => new WaitForSeconds(0.1f)), 6 },
        new object[] { "unscaled", (Func<object?>)(() => new WaitForSecondsUnscaled(0.1f)), 6 },
        new object[] { "end of frame", (Func<object?>)(() => WaitForEndOfFrame.Instance), 1 },
        new object[] { "physics step", (Func<object?>)(() => WaitForFixedUpdate.Instance), 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_started_in_frame_one_resumes_on_the_expected_frame(string name, Func<object?> wait, int expectedFrame)
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        // No frame has the number -1, so a routine that did not resume shows up plainly in the
        // message.
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return wait();
            resumedAt = Time.FrameCount;
        }
        // Start the routine from inside frame 1, as gameplay code does.
        runner.Invoke(() => runner.StartRoutine(Body()), 0f);
        // Ten frames go past the latest expected one, frame 6.
        _host.RunFrames(10);
        Assert.True(expectedFrame == resumedAt, $"{name}: resumed at frame {resumedAt}, expected {expectedFrame}");
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_and_seconds_wait_ignores_time_scale_only_when_unscaled()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            runner.Marks.Add($"end@{Time.FrameCount}");
        }
        runner.Invoke(() => runner.StartRoutine(Body()), 0f);
        _host.Step();
        Assert.Equal(new[] { "update@1", "late@1", "end@1" }, runner.Marks);

        // At scale 0 scaled time stands still, so WaitForSeconds cannot end. Unscaled time passes
        // 0.05 s on the third 0.02 s frame, within the five run below.
        Time.TimeScale = 0f;
        bool scaledDone = false, unscaledDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.05f); scaledDone = true; }
        IEnumerator Unscaled() { yield return new WaitForSecondsUnscaled(0.05f); unscaledDone = true; }
        runner.StartRoutine(Scaled());
        runner.StartRoutine(Unscaled());
        _host.RunFrames(5);
        Assert.False(scaledDone);
        Assert.True(unscaledDone);
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_still_reaches_that_frames_end_of_frame_wait_and_no_later_one()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        IEnumerator Body()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                runner.Marks.Add($"end@{Time.FrameCount}");
            }
        }
        runner.StartRoutine(Body());
        _host.Step();
        // Destroyed in the middle of frame 2: objects go after the end-of-frame routines.
        runner.Invoke(() => EngineObject.Destroy(runner.SceneObject), 0f);
        // Runs frames 2 to 4. The Destroy falls in frame 2, whose end still writes "end@2"; frames
        // 3 and 4 must add nothing.
        _host.RunFrames(3);
        Assert.Equal(new[] { "end@1", "end@2" }, runner.Marks.Where(m => m.StartsWith("end", StringComparison.Ordinal)));
        Assert.False(runner.IsAlive);
    }

    [Fact]
    public void Routines_and_delayed_calls_end_with_their_owner()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        int ticks = 0, calls = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        runner.StartRoutine(Forever());
        // Due after five frames, but the owner is gone after three, so the call must be dropped.
        runner.Invoke(() => calls++, 0.1f);
        _host.RunFrames(2);
        EngineObject.Destroy(runner.SceneObject);
        _host.Step();
        // Read after the step that removes the owner, because the routine may still tick in that
        // frame.
        int ticksAtDeath = ticks;
        // Twenty frames are 0.4 s, well past the 0.1 s of the delayed call.
        _host.RunFrames(20);
        Assert.Equal(ticksAtDeath, ticks);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        runner.StartRoutine(Forever());
        runner.Enabled = false;
        _host.RunFrames(3);
        // One tick runs inside StartRoutine and one in each of the three frames, which makes 4
        // although the behaviour is disabled.
        Assert.Equal(4, ticks);
        runner.SceneObject.SetActive(false);
        _host.RunFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_when_it_ends()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var order = new List<string>();
        IEnumerator Inner() { yield return null; yield return null; order.Add("inner done"); }
        // Yields the value StartRoutine returned for the inner routine, so the outer one waits for
        // that routine to finish, not for a set time.
        IEnumerator Outer() { yield return runner.StartRoutine(Inner()); order.Add("outer resumed"); }
        runner.StartRoutine(Outer());
        _host.RunFrames(5);
        Assert.Equal(new[] { "inner done", "outer resumed" }, order);
    }
}
