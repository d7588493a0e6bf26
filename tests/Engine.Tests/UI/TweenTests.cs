/*
 * Drives the tween engine with a headless host and checks values, callbacks and allocations frame
 * by frame. A test makes a live object, starts tweens or delayed calls through Tweens or the
 * extension methods on transforms and groups, then steps the host by fixed times and compares the
 * result with the easing formula. Tweens advance only when the host steps, and they do so in the
 * order in which they were started, so of two that write the same variable the later one wins.
 * Several tests step a frame or more past the end, so that a late or repeated callback would show.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// Seconds per step. Ten steps make one second, so in a linear one-second tween each step adds
    /// a tenth of the way.
    /// </summary>
    private const double Frame = 0.1;

    /// <summary>
    /// The template's factory hands back the object made here, so the caller's reference is the
    /// live object itself. The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, SceneObject so) Live()
    {
        var host = new HeadlessHost();
        var so = new SceneObject("t");
        new Template("t", () => so).Instantiate();
        return (host, so);
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    [InlineData(240, 240)]
    public void A_one_second_delayed_call_fires_on_the_frame_that_completes_the_second(int fps, int expectedFrame)
    {
        var (host, _) = Live();
        using var _h = host;
        // Stays at -1 if the call never fires. The run goes five frames past the second, so a late
        // call shows up with its frame number.
        long firedAt = -1;
        Tweens.After(1f, () => firedAt = host.Runtime.FrameCount);
        // Most of these frame lengths have no exact binary form, so their sum may fall a hair
        // short of one second; the call must still come on the frame that completes it and not on
        // the next.
        host.StepFrames(fps + 5, 1.0 / fps);
        Assert.Equal(expectedFrame, firedAt);
    }

    /// <summary>
    /// The expected values are written out from the formulas, so they do not depend on the code
    /// under test. OutBack at one half gives 1 - 0.3377 + 0.4254 = 1.0877, and InBack mirrors it
    /// with -0.0877. InOutBounce at a quarter runs the bounce at one half (0.7656) and gives (1 -
    /// 0.7656) / 2 = 0.1172.
    /// </summary>
    public static TheoryData<Easing, float, float> EasingRows => new()
    {
        { Easing.Linear, 0.25f, 0.25f },
        { Easing.Default, 0.5f, 0.75f },
        { Easing.OutQuad, 0.5f, 0.75f },
        { Easing.OutSine, 0.5f, MathF.Sin(MathF.PI / 4) },
        { Easing.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Easing.OutBack, 0.5f, 1f + 2.70158f * -0.125f + 1.70158f * 0.25f },
        { Easing.InBack, 0.5f, 2.70158f * 0.125f - 1.70158f * 0.25f },
        { Easing.InOutBounce, 0.5f, 0.5f },
        { Easing.InOutBounce, 0.25f, (1f - (7.5625f * (0.5f - 1.5f / 2.75f) * (0.5f - 1.5f / 2.75f) + 0.75f)) * 0.5f },
        { Easing.InOutElastic, 0.5f, 0.5f },
        { Easing.InOutElastic, 0.25f, -(MathF.Pow(2f, -5f) * MathF.Sin((5f - 11.125f) * 2f * MathF.PI / 4.5f)) / 2f },
    };

    [Theory]
    [MemberData(nameof(EasingRows))]
    public void Easings_follow_their_formulas(Easing e, float t, float expected)
    {
        Assert.Equal(expected, Easings.Evaluate(e, t), 4);
        // Whatever happens in between, a curve has to start at 0 and end at 1, or a tween would
        // jump at its ends.
        Assert.Equal(0f, Easings.Evaluate(e, 0f), 4);
        Assert.Equal(1f, Easings.Evaluate(e, 1f), 4);
    }

    [Fact]
    public void Overshooting_curves_pass_their_end_and_bounded_setters_clamp()
    {
        // By the same formulas OutBack at 0.7 is about 1.08 and InBack at 0.2 about -0.05.
        Assert.True(Easings.Evaluate(Easing.OutBack, 0.7f) > 1f);
        Assert.True(Easings.Evaluate(Easing.InBack, 0.2f) < 0f);
        var (host, so) = Live();
        using var _ = host;
        var seen = new List<float>();
        Tweens.Float(0, 10, 1, v => seen.Add(v)).WithEase(Easing.OutBack);
        var group = so.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.TweenAlpha(1, 1).WithEase(Easing.OutBack);
        float maxAlpha = 0;
        // Twelve steps run past the end of both one-second tweens. The plain setter sees values
        // above 10 before it settles on exactly 10, while the group's alpha never reads above 1
        // although the same curve drives it.
        for (int i = 0; i < 12; i++) { host.Step(Frame); maxAlpha = MathF.Max(maxAlpha, group.alpha); }
        Assert.True(seen.Max() > 10f);
        Assert.Equal(10f, seen[^1]);
        Assert.Equal(1f, maxAlpha);
    }

    [Fact]
    public void Stop_without_completing_drops_the_completion_and_with_completing_jumps_to_the_end()
    {
        var (host, so) = Live();
        using var _ = host;
        int doneA = 0, doneB = 0;
        so.transform.TweenPosition(new Vector3(100, 0, 0), 1).WithEase(Easing.Linear).OnDone(() => doneA++);
        host.Step(Frame);
        // Stop returns how many tweens it ended. One linear step of 0.1 s has moved x to 10, and
        // it must stay there: stopping neither goes back nor jumps ahead.
        Assert.Equal(1, Tweens.Stop(so.transform));
        host.StepFrames(20, Frame);
        Assert.Equal(0, doneA);
        Assert.Equal(10f, so.transform.Position.X, 3);

        so.transform.TweenScale(2f, 1).OnDone(() => doneB++);
        host.Step(Frame);
        // Completing sets the end value and raises the callback inside this call, before another
        // step; the 20 frames that follow show that it is not raised again.
        so.transform.StopTweens(complete: true);
        Assert.Equal(1, doneB);
        Assert.Equal(new Vector3(2), so.transform.LocalScale);
        host.StepFrames(20, Frame);
        Assert.Equal(1, doneB);

        // a delayed call is not stopped by its owner's target stops
        int called = 0;
        Tweens.After(0.5f, () => called++, so);
        Tweens.Stop(so);
        // The call is due after five steps; the sixth leaves room for rounding.
        host.StepFrames(6, Frame);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Zero_length_tween_completes_in_the_frame_it_was_made()
    {
        var (host, so) = Live();
        using var _ = host;
        int done = 0;
        var rt = new RectTransform();
        var ui = new SceneObject("ui", rt, so);
        // With a length of zero, elapsed time divided by length has no usable value, so the tween
        // must go straight to its end. A single step has to deliver both the end value and the
        // callback.
        rt.TweenAnchored(new Vector2(0, 500), 0).OnDone(() => done++);
        host.Step(Frame);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(0, 500), rt.anchoredPosition);
        Assert.NotNull(ui);
    }

    [Fact]
    public void Rotations_beyond_360_relative_and_incremental_loops()
    {
        var (host, so) = Live();
        using var _ = host;
        var t = so.transform;

        // absolute, unwrapped: from 0 to -780 passes through -390 half way (linear)
        t.TweenRotation(new Vector3(0, 0, -780), 1, RotationPath.Unwrapped).WithEase(Easing.Linear);
        host.StepFrames(5, Frame);
        // Half way is -390, which reads as 330 once wrapped, and the end at -780 reads as 300.
        // With the shortest path the object would not make the extra turns.
        Assert.Equal(Rotations.Wrap360(-390), t.EulerAngles.Z, 2);
        host.StepFrames(6, Frame);
        Assert.Equal(Rotations.Wrap360(-780), t.EulerAngles.Z, 2);

        // the shortest way from 300 to 30 goes forward through 345
        t.EulerAngles = new Vector3(0, 0, 300);
        t.TweenRotation(new Vector3(0, 0, 30), 1).WithEase(Easing.Linear);
        host.StepFrames(5, Frame);
        Assert.Equal(345f, t.EulerAngles.Z, 1);
        host.StepFrames(6, Frame);

        // relative, endless incremental: -360 about y each 1 s, rounds add up
        t.LocalRotation = Quaternion.Identity;
        var seen = new List<float>();
        var spin = t.TweenLocalRotation(new Vector3(0, -360, 0), 1, RotationPath.Relative)
            .WithEase(Easing.Linear).Repeat(-1, LoopMode.Incremental).OnStep(() => seen.Add(t.LocalEulerAngles.Y));
        host.StepFrames(25, Frame); // 2.5 s
        Assert.True(spin.IsPlaying);
        // In 2.5 rounds the turn adds up to -900 degrees, which wraps to 180. The two full rounds
        // are counted and the running third is not.
        Assert.Equal(180f, t.LocalEulerAngles.Y, 1);
        Assert.Equal(2, spin.CompletedLoops);
        // it never jumps back: every step moves about 36 degrees
        for (int i = 1; i < seen.Count; i++)
            Assert.Equal(36f, Math.Abs(Rotations.DeltaAngle(seen[i - 1], seen[i])), 0);
    }

    [Fact]
    public void Incremental_and_restart_loops_of_a_value()
    {
        var (host, _) = Live();
        using var __ = host;
        float inc = 0, restart = 0;
        int incDone = 0;
        // After 1.5 s the incremental loop stands at 10 + 5 = 15, because each round begins where
        // the last one ended, while the restarting one is back at 5. After three rounds they rest
        // at 30 and 10, and the completion has come once for the whole run, not once a round.
        Tweens.Float(0, 10, 1, v => inc = v).WithEase(Easing.Linear).Repeat(3, LoopMode.Incremental).OnDone(() => incDone++);
        Tweens.Float(0, 10, 1, v => restart = v).WithEase(Easing.Linear).Repeat(3);
        host.StepFrames(15, Frame);
        Assert.Equal(15f, inc, 3);
        Assert.Equal(5f, restart, 3);
        host.StepFrames(20, Frame);
        Assert.Equal((30f, 10f, 1), (inc, restart, incDone));
    }

    [Fact]
    public void Punches_return_to_where_they_started()
    {
        var (host, so) = Live();
        using var _ = host;
        var t = so.transform;
        // A start away from scale one and the origin shows that a punch returns to the value it
        // found and not to a default.
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        t.Position = new Vector3(10, 20, 0);
        float maxY = 0, minY = 100;
        t.PunchScale(new Vector3(0.2f), 0.2f, 10, 1).WithEase(Easing.InOutElastic);
        t.PunchPosition(new Vector3(0, 30, 0), 1f, 10, 1).WithEase(Easing.Linear)
            .OnStep(() => { maxY = MathF.Max(maxY, t.Position.Y); minY = MathF.Min(minY, t.Position.Y); });
        host.StepFrames(60, 1 / 60.0);
        // One more step, so that rounding in the sum of 60 short frames cannot leave the
        // one-second punch unfinished.
        host.Step(0.1);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), t.LocalScale);
        Assert.Equal(new Vector3(10, 20, 0), t.Position);
        // The swing starts at y = 20 with a strength of 30, so it has to reach more than half of
        // that strength both upwards and downwards.
        Assert.True(maxY > 35f && minY < 5f, $"swing {minY}..{maxY}");
    }

    [Fact]
    public void String_tween_fills_the_target_text_in_as_it_goes()
    {
        var (host, _) = Live();
        using var __ = host;
        string text = "";
        // Each value is the first n characters of the end text followed by the start text from
        // position n on. Over "loading" the two agree, so nothing seems to change until n passes
        // 7.
        Tweens.Text("loading", "loading...", 1, s => text = s).WithEase(Easing.Linear).Repeat(-1);
        var at = new List<string>();
        for (int i = 0; i < 10; i++) { host.Step(Frame); at.Add(text); }
        // n = round(p * 10): the dots appear only past 75 % of each round
        Assert.Equal("loading", at[6]);      // 0.7 s: n = 7
        Assert.Equal("loading.", at[7]);     // 0.8 s
        Assert.Equal("loading..", at[8]);    // 0.9 s
        host.Step(Frame * 0.5);
        Assert.Equal("loading", text);       // next round, n = 1: "l" + "oading"

        // Here n counts the four characters of the end text: at 0.25 it is 1 and gives "w" + "b",
        // at 0.75 it is 3 and the start text has run out. The endless tween above still writes the
        // same variable, but this one was started later and so writes last.
        Tweens.Text("ab", "wxyz", 1, s => text = s).WithEase(Easing.Linear);
        host.Step(0.25);
        Assert.Equal("wb", text);
        host.Step(0.25);
        host.Step(0.25);
        Assert.Equal("wxy", text);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_are_dropped_and_a_throwing_callback_is_logged()
    {
        var (host, so) = Live();
        using var _ = host;
        int done = 0, calls = 0;
        so.transform.TweenPosition(Vector3.One, 1).OnDone(() => done++);
        Tweens.After(0.5f, () => calls++, so);
        // The setter throws on its first step. The error must end in the log without stopping the
        // tween made after it, which still reaches 1.
        Tweens.Float(0, 1, 0.3f, _ => throw new InvalidOperationException("setter failed"));
        float other = 0;
        Tweens.Float(0, 1, 0.3f, v => other = v).WithEase(Easing.Linear);
        // inactive objects keep tweening
        so.SetActive(false);
        host.Step(Frame);
        Assert.True(so.transform.Position.X > 0);
        EngineObject.Destroy(so);
        // Two seconds are well past both the tween's end and the delayed call, so either callback
        // would have come by now if destroying the object had not dropped it.
        host.StepFrames(20, Frame);
        Assert.Equal((0, 0), (done, calls));
        Assert.Equal(1f, other);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("setter failed"));
        // The finished, the dropped and the throwing tween must all have left the list.
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Delayed_calls_count_real_time()
    {
        var (host, _) = Live();
        using var __ = host;
        int calls = 0;
        Tweens.After(1f, () => calls++);
        host.Step(0.9);   // game time is capped at 1/3 s a frame; real time is not
        Assert.Equal(0, calls);
        // In real time 0.9 + 0.2 = 1.1 s have passed and the call is due. In capped game time it
        // would be only about 0.53 s, so the call would still be waiting.
        host.Step(0.2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Tween_animation_plays_pauses_and_restarts_from_its_rest_value()
    {
        var (host, so) = Live();
        using var _ = host;
        // The fields are filled in before the component is added, so autoPlay is already off when
        // it goes live and the scale stays at one until Play.
        var anim = new TweenAnimation
        {
            kind = TweenAnimationKind.Scale, to = new Vector3(2, 2, 1), duration = 1, easing = Easing.Linear,
            loops = -1, loopMode = LoopMode.Restart, autoPlay = false,
        };
        so.AddComponent(anim);
        host.StepFrames(3, Frame);
        Assert.Equal(Vector3.One, so.transform.LocalScale);
        anim.Play();
        host.StepFrames(5, Frame);
        Assert.Equal(1.5f, so.transform.LocalScale.X, 3);
        anim.Pause();
        // Time spent paused must not count: the scale keeps its half-way value of 1.5.
        host.StepFrames(5, Frame);
        Assert.Equal(1.5f, so.transform.LocalScale.X, 3);
        anim.Restart();
        // Restart writes the rest value at once, without waiting for a step, and the two steps
        // after it count from there to 1.2.
        Assert.Equal(1f, so.transform.LocalScale.X, 3);
        host.StepFrames(2, Frame);
        Assert.Equal(1.2f, so.transform.LocalScale.X, 3);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (host, so) = Live();
        using var _ = host;
        var g = so.AddComponent<CanvasGroup>();
        for (int i = 0; i < 10; i++)
        {
            so.transform.TweenPosition(new Vector3(i, 0, 0), 100).Repeat(-1);
            g.TweenAlpha(0, 100);
            Tweens.Float(0, 1, 100, _ => { });
        }
        // These frames are left out of the measurement, so that reading the start values and other
        // first-run work is not charged to the steady state. The tweens are long so that they keep
        // running while it is measured.
        host.StepFrames(10);
        // The counter covers this thread only, which is also the one that steps the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_replayed_tween_runs_as_a_freshly_made_one_and_allocates_nothing()
    {
        var (host, a) = Live();
        using var _ = host;
        // The second object gets a newly made tween with the same settings and serves as the
        // reference for the replayed one.
        var b = new SceneObject("b");
        new Template("b", () => b).Instantiate();
        int doneA = 0, doneB = 0;
        var kept = a.transform.TweenPosition(new Vector3(5, 0, 0), 0.5f).WithEase(Easing.InBack).OnDone(() => doneA++);
        host.StepFrames(8, Frame);
        Assert.Equal(1, doneA);

        // from a new place, to a new end, for a new length: the start is read again
        a.transform.Position = b.transform.Position = new Vector3(1, 2, 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        kept.SetEnd(new Vector3(-4, 6, 0)).SetDuration(0.7f).Replay();
        long replayBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        b.transform.TweenPosition(new Vector3(-4, 6, 0), 0.7f).WithEase(Easing.InBack).OnDone(() => doneB++);
        // Allocated before the counter is read, because the loop below must not allocate anything
        // itself. Making the reference tween also lies outside both measured spans.
        var seen = new (Vector3 a, Vector3 b, int doneA, int doneB)[10];
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < seen.Length; i++) { host.Step(Frame); seen[i] = (a.transform.Position, b.transform.Position, doneA, doneB); }
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The kept tween had already completed once before the replay, so its count stays one
        // ahead of the reference in every frame.
        Assert.All(seen, s => Assert.Equal((s.b, s.doneB + 1), (s.a, s.doneA)));
        Assert.Equal((2, 1), (doneA, doneB));
        Assert.Equal(new Vector3(-4, 6, 0), a.transform.Position);
        Assert.Equal((0L, 0L), (replayBytes, stepBytes));
    }

    [Fact]
    public void A_replay_ends_the_run_still_going_and_queues_behind_the_running_tweens()
    {
        var (host, _) = Live();
        using var _ = host;
        float value = 0;
        int done = 0;
        var kept = Tweens.Float(0, 10, 1, v => value = v).WithEase(Easing.Linear).OnDone(() => done++);
        host.StepFrames(5, Frame);
        // made after the kept tween, stepped after it: it wins the value until the kept one replays
        Tweens.Float(100, 200, 10, v => value = v).WithEase(Easing.Linear);
        host.Step(Frame);
        // The kept tween writes 6 in this step, then the later one writes 100 + 100 * 0.1 / 10 =
        // 101 over it.
        Assert.Equal(101f, value, 3);
        kept.Replay();
        host.Step(Frame);
        // a fresh run, stepped last (as a new tween would be), counting from the frame of the replay
        Assert.Equal(1f, value, 3);
        // The replay takes the place of the interrupted run and does not add a second entry.
        Assert.Equal(2, Tweens.RunningCount);
        host.StepFrames(12, Frame);
        // Only the replayed run completes; the one cut short at 0.6 s raises nothing. The
        // ten-second tween is the one still running.
        Assert.Equal(1, done);
        Assert.Equal(1, Tweens.RunningCount);

        // a string tween sets its text again on a replay, even one that never changes;
        // kinds without a vector end refuse one
        string text = "";
        // With an empty end text n stays 0, so each step yields "abc" again. The variable is
        // cleared from outside before the replay, so a tween that skipped unchanged values would
        // leave it empty.
        var label = Tweens.Text("abc", "", 0.3f, t => text = t);
        host.StepFrames(4, Frame);
        text = "";
        label.Replay();
        host.StepFrames(4, Frame);
        Assert.Equal("abc", text);
        Assert.Throws<InvalidOperationException>(() => label.SetEnd(Vector3.One));
    }
}
