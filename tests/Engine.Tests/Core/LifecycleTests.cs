/*
 * Pins down when the engine calls a behaviour's hooks as objects are spawned, switched on and off,
 * destroyed, paused and shut down. Recorder components add "tag.hook" entries to one static
 * journal, which the tests compare with the exact expected order. Time moves only when a test
 * steps the host, so entries found before a step come from the call itself. The remaining tests
 * cover component lookup, null comparison of destroyed objects, shared pauses and the cap on game
 * time per frame.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Hooks_run_in_order_across_instantiate_frames_set_active_and_destroy()
    {
        var so = Spawn("a", o => o.AddComponent<Recorder>().tag = "a");
        // No frame has run yet: create and enable happen inside Instantiate.
        Assert.Equal(["a.create", "a.enable"], Recorder.Journal);

        host.Step();
        host.Step();
        // Start comes once, ahead of the first update; the second frame adds just update and late.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late", "a.update", "a.late"], Recorder.Journal);

        Recorder.Journal.Clear();
        so.SetActive(false);
        Assert.Equal(["a.disable"], Recorder.Journal);
        host.Step();
        so.SetActive(true);
        // The frame stepped while the object was inactive left no entry.
        Assert.Equal(["a.disable", "a.enable"], Recorder.Journal);

        Recorder.Journal.Clear();
        EngineObject.Destroy(so);
        Assert.False(so == null); // deferred to the end of the frame
        host.Step();
        // The disable and destroy hooks run in the frame that carries out the request, and that
        // frame skips update and late.
        Assert.Equal(["a.disable", "a.destroy"], Recorder.Journal); // no more updates once destroy was asked for
        // The reference itself is still set; the engine's own comparison and bool conversion
        // report the object as dead.
        Assert.True(so == null);
        Assert.False(so);
    }

    [Fact]
    public void Inactive_objects_are_created_at_their_first_activation_and_overrides_replace_the_base_hook()
    {
        var so = Spawn("p", o =>
        {
            o.AddComponent<ReplacingRecorder>().tag = "p";
            var child = new SceneObject("c", parent: o);
            child.AddComponent<Recorder>().tag = "c";
        }, active: false);
        host.Step();
        Assert.Empty(Recorder.Journal);

        so.SetActive(true);
        // The parent's hooks finish before the child's begin, and "p.create" is missing because
        // the override does not call the base hook.
        Assert.Equal(["p.own-create", "p.enable", "c.create", "c.enable"], Recorder.Journal);
        so.SetActive(false);
        so.SetActive(true);
        // The two are "p.own-create" and "c.create"; switching on a second time creates nothing
        // again.
        Assert.Equal(2, Recorder.Journal.Count(e => e.EndsWith("create")));
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_enabled_started_or_updated()
    {
        var so = Spawn("d", o => o.AddComponent<Recorder>().enabled = false);
        host.StepFrames(2);
        // The object is active, so create runs although the component is disabled; "r" is the tag
        // when none is set.
        Assert.Equal(["r.create"], Recorder.Journal);
        so.GetComponent<Recorder>()!.enabled = true;
        host.Step();
        Assert.Equal(["r.create", "r.enable", "r.start", "r.update", "r.late"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_during_creation_means_no_first_frame_or_update()
    {
        Spawn("x", o => o.AddComponent<SelfDestroying>());
        host.StepFrames(2);
        Assert.Equal(["self.create"], Recorder.Journal);
    }

    /// <summary>
    /// Asks for its own destruction while being created. The empty overrides silence the entries
    /// the base class would add, leaving create, start and update as the ones that could show up.
    /// </summary>
    private sealed class SelfDestroying : Recorder
    {
        protected internal override void OnCreate() { Journal.Add("self.create"); Destroy(sceneObject); }
        protected internal override void OnStart() => Journal.Add("self.start");
        protected internal override void OnUpdate() => Journal.Add("self.update");
        protected internal override void OnDisabled() { }
        protected internal override void OnEnabled() { }
        protected internal override void OnDestroyed() { }
    }

    [Fact]
    public void Destroyed_objects_equal_null_from_any_thread_and_find_skips_inactive_objects()
    {
        var a = Spawn("a", o => o.AddComponent<Recorder>());
        var b = Spawn("b", o => o.AddComponent<Recorder>().tag = "b", active: false);
        // The inactive b also carries a Recorder but is passed over.
        Assert.Same(a.GetComponent<Recorder>(), host.Runtime.FindFirst<Recorder>());
        a.SetActive(false);
        Assert.Null(host.Runtime.FindFirst<Recorder>());
        b.SetActive(true);
        Assert.Same(b.GetComponent<Recorder>(), host.Runtime.FindFirst<Recorder>());

        // Fetched while b is alive, because the test needs a reference that outlives its object.
        var comp = b.GetComponent<Recorder>()!;
        EngineObject.Destroy(b);
        host.Step();
        bool seenDead = false;
        // Both the comparison and the bool conversion have to work on a thread that is not running
        // the game.
        var th = new Thread(() => seenDead = comp == null && !comp);
        th.Start();
        // Join also makes the value written by the thread visible here.
        th.Join();
        Assert.True(seenDead);
    }

    [Fact]
    public void Components_are_found_on_ancestors_and_descendants_in_hierarchy_order()
    {
        SceneObject leaf = null!;
        var root = Spawn("root", o =>
        {
            o.AddComponent<Recorder>().tag = "root";
            var mid = new SceneObject("mid", parent: o);
            mid.AddComponent<Recorder>().tag = "mid";
            leaf = new SceneObject("leaf", parent: mid);
            var off = new SceneObject("off", parent: o);
            off.AddComponent<Recorder>().tag = "off";
            off.SetActive(false);
        });
        // The leaf has no Recorder of its own, so the search climbs and stops at the nearest one,
        // before reaching root.
        Assert.Equal("mid", leaf.GetComponentInParent<Recorder>()!.tag);
        Assert.Equal(["root", "mid"], root.GetComponentsInChildren<Recorder>().Select(r => r.tag));
        // Passing true includes inactive objects; without it "off" is left out.
        Assert.Equal(["root", "mid", "off"], root.GetComponentsInChildren<Recorder>(true).Select(r => r.tag));
    }

    [Fact]
    public void Pause_and_quit_hooks_reach_live_behaviours_and_game_time_stands_still_while_paused()
    {
        var p = Spawn("p", o => o.AddComponent<PauseProbe>()).GetComponent<PauseProbe>()!;
        host.Step();
        host.Runtime.SetPaused(true);
        // Read after the pause began, so the five frames that follow must add nothing.
        double t = host.Runtime.GameTime;
        host.StepFrames(5);
        Assert.Equal(t, host.Runtime.GameTime);
        host.Runtime.SetPaused(false);
        host.Runtime.Shutdown();
        // Shutdown delivers the quit hook, so the probe's list is read after it.
        Assert.Equal(["pause:True", "pause:False", "quit"], p.seen);
    }

    [Fact]
    public void The_game_stays_paused_while_anyone_holds_the_pause_and_the_hooks_run_only_at_the_ends()
    {
        var p = Spawn("p", o => o.AddComponent<PauseProbe>()).GetComponent<PauseProbe>()!;
        host.Step();
        var card = new object();
        // an ad card holds the pause; the window goes to the background and comes back meanwhile
        host.Runtime.SetPaused(true, card);
        // This pause names no holder and counts apart from the card's, so releasing it on the next
        // line leaves the card's pause in force.
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        Assert.True(host.Runtime.IsPaused);
        double t = host.Runtime.GameTime;
        host.StepFrames(3);
        Assert.Equal(t, host.Runtime.GameTime);
        host.Runtime.SetPaused(false, card);
        Assert.False(host.Runtime.IsPaused);
        // letting go twice, or of a pause never held, changes nothing
        host.Runtime.SetPaused(false, card);
        host.Runtime.SetPaused(false);
        // Two holders and two surplus releases still give one hook call at the start and one at
        // the end.
        Assert.Equal(["pause:True", "pause:False"], p.seen);
    }

    private sealed class PauseProbe : Behaviour
    {
        /// <summary>
        /// Kept per instance, unlike the shared journal, so a test reads just its own probe.
        /// </summary>
        public readonly List<string> seen = new();
        protected internal override void OnAppPause(bool paused) => seen.Add("pause:" + paused);
        protected internal override void OnAppQuit() => seen.Add("quit");
    }

    [Fact]
    public void Game_delta_is_capped_and_real_time_is_not()
    {
        host.Step(1.5);
        // A single frame of 1.5 s moves the game by no more than Time.MaxDelta, while the real
        // clock takes the full 1.5 s.
        Assert.Equal(Time.MaxDelta, host.Runtime.GameDelta, 6);
        Assert.Equal(1.5, host.Runtime.RealTime, 6);
    }
}
