/*
 * Drives routines, delayed calls, posted work, delays and scene loads on the headless host and
 * checks the frame in which each one resumes. A test starts the work, steps a set number of frames
 * or seconds, then compares a log or a counter. The counts include the part of a routine that runs
 * inside StartRoutine, before any frame is stepped. Step sizes are chosen so that due times fall
 * on or between known frames.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class TimingTests : EngineTest
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public int calls;
        /// <summary>
        /// Looked up by its name string in Invoke. The logged time is game time, not real time.
        /// </summary>
        public void Ping() { calls++; log.Add($"ping@{Time.Now:0.00}"); }
    }

    private Host MakeHost(bool active = true) => Spawn("h", o => o.AddComponent<Host>(), active).GetComponent<Host>()!;

    /// <summary>
    /// Logs after each yield, so the position of an entry shows when that kind of wait let go.
    /// </summary>
    private static IEnumerator Waits(Host h, Func<bool> cond)
    {
        h.log.Add("start");
        yield return null;
        h.log.Add($"frame@{Time.FrameCount}");
        yield return new WaitSeconds(0.5f);
        h.log.Add($"seconds@{Time.Now:0.00}");
        yield return new WaitRealSeconds(0.25f);
        h.log.Add($"real@{Time.RealNow:0.00}");
        yield return new WaitUntil(cond);
        h.log.Add("until");
        // A yielded enumerator runs as part of this routine, which goes on only once the inner one
        // has ended.
        yield return Nested(h);
        h.log.Add("after-nested");
        yield return WaitEndOfFrame.Instance;
        h.log.Add("end-of-frame");
    }

    private static IEnumerator Nested(Host h)
    {
        h.log.Add("nested");
        yield return null;
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_through_every_wait_kind()
    {
        var h = MakeHost();
        bool flag = false;
        h.StartRoutine(Waits(h, () => flag));
        Assert.Equal(["start"], h.log);

        host.Step(0.1); // frame 1
        Assert.Equal("frame@1", h.log[^1]);
        // The half-second wait began at 0.1 and is due at 0.6; these steps only reach 0.5.
        host.StepSeconds(0.4, 0.1);
        Assert.DoesNotContain(h.log, l => l.StartsWith("seconds"));
        host.Step(0.1);
        Assert.Contains("seconds@0.60", h.log);
        // Three steps of 0.1 are enough to cover the real-time wait of 0.25.
        host.StepSeconds(0.3, 0.1);
        Assert.Contains(h.log, l => l.StartsWith("real@"));
        // The condition is still false, so the routine stays parked however many frames pass.
        host.StepFrames(3);
        Assert.DoesNotContain("until", h.log);
        flag = true;
        var drawn = new List<int>();
        host.Draw = () => drawn.Add(h.log.Count);
        host.StepFrames(3);
        // The first four entries are start, frame, seconds and real, already checked above.
        Assert.Equal(["until", "nested", "after-nested", "end-of-frame"], h.log.Skip(4));
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_and_run_on_other_owners()
    {
        var a = MakeHost();
        var b = MakeHost();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        b.StartRoutine(Forever()); // made here, run by b
        host.StepFrames(2);
        // One tick inside StartRoutine and one in each of the two frames.
        Assert.Equal(3, ticks);
        b.sceneObject.SetActive(false);
        host.StepFrames(2);
        Assert.Equal(3, ticks);

        // The routine on b stopped for good at 3, so further ticks come from this one alone.
        var r = a.StartRoutine(Forever());
        EngineObject.Destroy(a.sceneObject);
        host.StepFrames(2);
        Assert.True(r.IsDone);
        Assert.Equal(5, ticks); // its first step, then the frame before the destroy landed
    }

    [Fact]
    public void A_finished_routine_handle_runs_the_next_routine_and_a_running_one_is_left_alone()
    {
        var h = MakeHost();
        var other = MakeHost();
        int ticks = 0;
        IEnumerator Twice() { ticks++; yield return null; ticks++; }
        var first = h.StartRoutine(Twice());
        // still running: a new handle
        var second = h.StartRoutine(Twice(), first);
        Assert.NotSame(first, second);
        host.StepFrames(2);
        Assert.True(first.IsDone && second.IsDone);
        // The finished handle is taken over and reset, so anyone still holding it sees IsDone turn
        // false again.
        Assert.Same(first, h.StartRoutine(Twice(), first));
        Assert.False(first.IsDone);
        // another component's finished handle is not taken
        var mine = other.StartRoutine(Twice(), second);
        Assert.NotSame(second, mine);
        host.StepFrames(2);
        // Four runs of two ticks each: first, second, the reuse of first, and mine.
        Assert.Equal(8, ticks);
        Assert.True(first.IsDone && mine.IsDone);
    }

    [Fact]
    public void Routines_waiting_for_the_end_of_the_frame_run_once_a_frame_without_allocating()
    {
        var h = MakeHost();
        int ends = 0;
        IEnumerator EveryEnd() { while (true) { ends++; yield return WaitEndOfFrame.Instance; } }
        h.StartRoutine(EveryEnd());
        h.StartRoutine(EveryEnd());
        // Warm-up frames, so that one-time allocations are over before the measurement begins.
        host.StepFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each routine counts once at its start and once in each of 3 + 10 frames, which makes 14.
        Assert.Equal(2 * 14, ends);
    }

    [Fact]
    public void Delayed_calls_by_name_are_independent_on_game_time_and_dropped_with_the_owner()
    {
        var h = MakeHost();
        h.Invoke(nameof(Host.Ping), 1f);
        h.Invoke(nameof(Host.Ping), 1f);
        h.Invoke(nameof(Host.Ping), 2f);
        // Both calls due at 1 fire here, so an equal name and delay does not merge them. The third
        // waits for 2.
        host.StepSeconds(1.0, 0.1);
        Assert.Equal(2, h.calls);
        var doomed = MakeHost();
        doomed.Invoke(nameof(Host.Ping), 0.5f);
        EngineObject.Destroy(doomed.sceneObject);
        // The clock goes from 1.0 to 2.5, past both the third call at 2 and the doomed one at 1.5,
        // which would have fired had its owner lived.
        host.StepSeconds(1.5, 0.1);
        Assert.Equal(3, h.calls);
        Assert.Equal(0, doomed.calls);
    }

    [Fact]
    public void Posted_work_from_many_threads_runs_on_the_game_thread_next_frame_and_errors_are_logged()
    {
        var q = host.Runtime.MainThread;
        int mainId = Environment.CurrentManagedThreadId;
        int ran = 0;
        var threads = new List<int>();
        // The counter and the list need no lock: workers only queue the actions, and the game
        // thread runs them one after another.
        Parallel.For(0, 40, _ => q.Post(() => { ran++; threads.Add(Environment.CurrentManagedThreadId); }));
        // The exception must end up in the log and not escape from Step.
        q.Post(() => throw new InvalidOperationException("boom"));
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(40, ran);
        Assert.All(threads, t => Assert.Equal(mainId, t));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));

        bool inline = false;
        // The test itself runs on the game thread, so this executes before the call returns.
        q.RunOrPost(() => inline = true);
        Assert.True(inline);
        bool posted = false;
        q.Post(() => q.Post(() => posted = true)); // posted while draining waits a frame
        host.Step();
        Assert.False(posted);
        host.Step();
        Assert.True(posted);
    }

    [Fact]
    public void A_game_time_delay_resumes_in_the_update_step_and_a_cancelled_one_never_resumes()
    {
        var cts = new CancellationTokenSource();
        var done = host.Runtime.Delays.Delay(1f);
        var cancelled = host.Runtime.Delays.Delay(1f, cts.Token);
        host.StepSeconds(0.5, 0.1);
        // Cancelled at 0.5, well before it is due; the steps after it pass 1.0, where only the
        // other delay may complete.
        cts.Cancel();
        Assert.False(done.IsCompleted);
        host.StepSeconds(0.6, 0.1);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void A_held_scene_load_waits_at_point_nine_then_activates_in_a_later_frame()
    {
        SceneObject? made = null;
        // The builder runs at activation, so made staying null proves that the held scene was not
        // built early.
        host.Runtime.Scenes.AddToBuild("Next", s => { made = new SceneObject("next"); made.AddComponent<Recorder>().tag = "n"; s.AddRoot(made); });
        var op = host.Runtime.Scenes.LoadAsync("Next");
        op.allowSceneActivation = false;
        host.StepFrames(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(made);
        op.allowSceneActivation = true;
        // Lifting the hold only permits activation; the next frame carries it out.
        Assert.False(op.isDone);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // activated before this frame's hooks, so it starts and updates in the same frame
        Assert.Equal(["n.create", "n.enable", "n.start", "n.update", "n.late"], Recorder.Journal);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 3f)]
    public void Random_ranges_are_inclusive_for_floats_and_exclusive_for_ints(float lo, float hi)
    {
        var r = new RandomSource(7);
        for (int i = 0; i < 2000; i++)
        {
            float f = r.Range(lo, hi);
            Assert.InRange(f, lo, hi);
            // The upper bound is left out: (0, 1) can only give 0, and (-2, 3) gives -2 to 2.
            int n = r.Range((int)lo, (int)hi);
            Assert.InRange(n, (int)lo, (int)hi - 1);
        }
        // Equal seeds must give equal first draws, so a run can be repeated.
        Assert.Equal(new RandomSource(3).Range(0, 1000), new RandomSource(3).Range(0, 1000));
    }
}
