/*
 * Drives the engine frame by frame through a HeadlessHost and checks when behaviours, routines,
 * delayed calls, messages, scene roots and spawned copies act. A typical test makes a host, builds
 * objects, steps, and compares a log of strings with the exact expected sequence, so an extra call
 * fails as surely as a missing one. The small behaviours nested here do the logging. Some of their
 * logs are static and outlive a test, so a test that reads one clears it first. The host's step
 * length turns seconds into frames: at 0.1, three steps make 0.3 game seconds at time scale one.
 */
using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// One list for the probes of all objects, so that the order between objects shows as well as
    /// the order within one. xUnit runs the tests of one class one after another, so they don't mix
    /// their entries here.
    /// </summary>
    static readonly List<string> Calls = new();

    class Probe : Behaviour
    {
        /// <summary>
        /// Read by the initializer of Label while the probe is being constructed, which gives it a
        /// label before any callback can log. Whoever sets it must set it back to empty, or later
        /// probes take the label too.
        /// </summary>
        public static string NextLabel = "";
        public string Label = NextLabel;
        public Action<Probe>? OnWakeDo;
        /// <summary>
        /// The entry is logged before the hook runs, so whatever the hook causes, such as a
        /// destroy, comes after the wake in Calls.
        /// </summary>
        protected internal override void OnWake() { Calls.Add(Label + ".wake"); OnWakeDo?.Invoke(this); }
        protected internal override void OnEnabled() => Calls.Add(Label + ".enable");
        protected internal override void OnStart() => Calls.Add(Label + ".start");
        protected internal override void OnFrame() => Calls.Add(Label + ".frame");
        protected internal override void OnDisabled() => Calls.Add(Label + ".disable");
        protected internal override void OnDestroyed() => Calls.Add(Label + ".destroy");
    }

    /// <summary>
    /// Returns a probe that has not woken yet, so a test can still set its hook; the test then
    /// activates the root. A parent passed in should be inactive, since only a parentless object is
    /// switched off here.
    /// </summary>
    static Probe Make(string label, Transform? parent = null)
    {
        var o = new SceneObject(label);
        // Switched off before the probe is added: on an active object the wake could come before
        // Label is set.
        if (parent is null) o.SetActive(false);
        else o.Transform.SetParent(parent, false);
        var p = o.Add<Probe>();
        p.Label = label;
        return p;
    }

    /// <summary>
    /// The child is added under an inactive parent, so activating the root wakes both in one go.
    /// Wake and enable go as a pair for each object, parent first, while starts wait for the step
    /// and all come before the first frame call.
    /// </summary>
    [Fact]
    public void Wake_and_enable_run_parents_first_and_all_before_any_start()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var root = Make("a");
        Make("b", root.Transform);
        root.Object.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.wake", "a.enable", "b.wake", "b.enable", "a.start", "b.start", "a.frame", "b.frame" }, Calls);
    }

    [Fact]
    public void A_destroyed_behaviour_added_again_lives_its_calls_again_as_a_new_one_would()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var p = Make("a");
        var o = p.Object;
        o.SetActive(true);
        host.Step();
        p.Enabled = false;                  // destroyed while disabled: it comes back enabled, as a new one is
        EngineObject.Destroy(p);
        host.Step();
        Assert.True(p.IsDestroyed);
        Assert.Null(o.Get<Probe>());
        // Kept now because coming back gives the same instance a new, higher id.
        int oldId = p.InstanceId;
        Calls.Clear();

        Assert.True(o.AddAgain(p));
        Assert.False(p.IsDestroyed);
        Assert.True(p.Enabled);
        Assert.True(p.InstanceId > oldId);
        Assert.Same(p, o.Components[^1]);
        // No step has run since AddAgain, so wake and enable happen inside that call, while start
        // waits for the next frame.
        Assert.Equal(new[] { "a.wake", "a.enable" }, Calls);
        host.Step();
        EngineObject.Destroy(p);
        host.Step();
        // Two frame calls for two steps: Destroy only marks the behaviour, which still gets its
        // frame in the second step before disable and destroy end it.
        Assert.Equal(new[] { "a.wake", "a.enable", "a.start", "a.frame", "a.frame", "a.disable", "a.destroy" }, Calls);
        Assert.Null(o.Get<Probe>());

        // Only a destroyed and removed behaviour of this live object comes back.
        var other = new SceneObject("b");
        Assert.False(other.AddAgain(p));
        var live = o.Add<Probe>();
        // Refused because this one is not destroyed. Two lines on it is destroyed, along with its
        // object, and is refused because the object is gone.
        Assert.False(o.AddAgain(live));
        EngineObject.DestroyNow(o);
        Assert.False(o.AddAgain(live));
        Assert.True(p.IsDestroyed && live.IsDestroyed);
    }

    [Fact]
    public void A_spare_behaviour_takes_no_id_and_no_call_until_added_and_then_lives_as_a_new_one()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var x = new SceneObject("x");
        // Measured rather than written as a number. If an object took 2 ids, the object made after
        // the spare would have to be 2 above the one before it; a spare that took an id would make
        // that 3.
        int step = new SceneObject("y").InstanceId - x.InstanceId;   // the ids an object takes
        var o = new SceneObject("o");
        var spare = (Probe)o.MakeSpare(typeof(Probe));
        spare.Label = "s";
        var after = new SceneObject("after");
        Assert.Equal(step, after.InstanceId - o.InstanceId);
        // A spare counts as destroyed from the start, which is the state AddAgain accepts.
        Assert.True(spare.IsDestroyed);
        Assert.Null(o.Get<Probe>());
        host.Step();
        Assert.Empty(Calls);

        Assert.True(o.AddAgain(spare));
        Assert.True(spare.InstanceId > after.InstanceId);
        Assert.Same(spare, o.Get<Probe>());
        host.Step();
        Assert.Equal(new[] { "s.wake", "s.enable", "s.start", "s.frame" }, Calls);
        Assert.False(new SceneObject("p").AddAgain((Probe)o.MakeSpare(typeof(Probe))));   // another object's spare
    }

    /// <summary>
    /// Being added again follows the same rule as a first add: on an inactive object nothing runs,
    /// not even in a step, until the object is switched on.
    /// </summary>
    [Fact]
    public void A_behaviour_added_again_to_an_inactive_object_wakes_when_the_object_does()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var p = Make("a");
        var o = p.Object;
        o.SetActive(true);
        EngineObject.DestroyNow(p);
        o.SetActive(false);
        // Drops the calls of the first life, so that only those of the second are compared.
        Calls.Clear();
        Assert.True(o.AddAgain(p));
        host.Step();
        Assert.Empty(Calls);
        o.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.wake", "a.enable", "a.start", "a.frame" }, Calls);
    }

    /// <summary>
    /// Disabling is logged at once and holds back the pending start, however many frames pass.
    /// Enabling again gives a second enable but no second wake, then the start and the first frame
    /// in the next step.
    /// </summary>
    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_only_once_enabled_again_and_gets_no_frames_meanwhile()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var p = Make("a");
        p.Object.SetActive(true);   // woken and enabled: its start waits for the frame
        p.Enabled = false;
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a.wake", "a.enable", "a.disable" }, Calls);

        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a.wake", "a.enable", "a.disable", "a.enable", "a.start", "a.frame" }, Calls);
    }

    /// <summary>
    /// Leaves and rejoins the set of enabled behaviours while the frame callbacks are being run. If
    /// rejoining put it back within reach of the same run, it would be called again in that frame,
    /// and would rejoin again each time.
    /// </summary>
    class Blinker : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            Enabled = false;   // off and on again within its own frame callback
            Enabled = true;
        }
    }

    [Fact]
    public void A_behaviour_that_disables_and_enables_itself_in_its_frame_callback_is_called_once_a_frame()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var blinker = new SceneObject("blink").Add<Blinker>();
        // Enabled behind the blinker, to show that the switching doesn't make the run skip or
        // repeat the one that follows.
        var after = Make("after");
        after.Object.SetActive(true);
        host.Run(3);
        Assert.Equal(3, blinker.Frames);
        Assert.Equal(3, Calls.Count(c => c == "after.frame"));
    }

    /// <summary>
    /// With steps of 0.1 s, both delays of 0.25 s fall due in the third frame, at 0.3 s. Taking out
    /// the first must not make the walk miss the second; the child due at 5 s stays, and is then
    /// the parent's only child.
    /// </summary>
    [Fact]
    public void Timed_destroys_due_in_one_frame_all_happen_in_it_and_a_destroyed_child_leaves_its_parent()
    {
        using var host = new HeadlessHost(0.1f);
        var parent = new SceneObject("parent");
        var kids = Enumerable.Range(0, 3).Select(i => { var k = new SceneObject("kid" + i); k.Transform.SetParent(parent.Transform); return k; }).ToList();
        EngineObject.Destroy(kids[0], 0.25f);
        EngineObject.Destroy(kids[1], 0.25f);
        EngineObject.Destroy(kids[2], 5f);
        host.Run(3);
        Assert.True(kids[0].IsDestroyed);
        Assert.True(kids[1].IsDestroyed);
        Assert.False(kids[2].IsDestroyed);
        Assert.Equal(new[] { kids[2].Transform }, parent.Transform.Children);
    }

    /// <summary>
    /// The spawner makes its object in the first step. A single late.frame after two steps shows
    /// that the new object gets its first frame call in the second, with its start before it.
    /// </summary>
    [Fact]
    public void Object_made_during_a_frame_starts_before_its_first_frame_callback()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var spawner = new SceneObject("s").Add<Spawner>();
        host.Step();
        host.Step();
        Assert.Equal(new[] { "late.wake", "late.enable", "late.start", "late.frame" }, Calls);
    }

    class Spawner : Behaviour
    {
        bool done;
        protected internal override void OnFrame()
        {
            if (done) return;
            done = true;
            // The object is active when the probe is added, so the label can't be set afterwards
            // as Make does; it has to be there at construction.
            Probe.NextLabel = "late";
            new SceneObject("late").Add<Probe>();
            Probe.NextLabel = "";
        }
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null_and_get_disable_then_destroy()
    {
        using var host = new HeadlessHost();
        var p = Make("x");
        p.Object.SetActive(true);
        host.Step();
        Calls.Clear();
        EngineObject.Destroy(p.Object);
        // The comparison is the engine's own, not one of references: the variable p keeps pointing
        // to the same instance, yet equals null and converts to false once that is destroyed.
        Assert.True(p != null);                      // still alive until the end of the frame
        host.Step();
        Assert.True(p == null);
        Assert.False(p);
        Assert.Equal(new[] { "x.disable", "x.destroy" }, Calls.Where(c => !c.EndsWith(".frame")));
    }

    /// <summary>
    /// The hook destroys the object in the middle of its activation. Enable must then be left out,
    /// and since it never ran, destroy comes without a disable before it. The two frames give a
    /// start left pending the chance to show up.
    /// </summary>
    [Fact]
    public void Object_destroyed_during_its_own_wake_never_enables_or_starts()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var p = Make("d");
        p.OnWakeDo = self => EngineObject.DestroyNow(self.Object);
        p.Object.SetActive(true);
        host.Run(2);
        Assert.Equal(new[] { "d.wake", "d.destroy" }, Calls);
        Assert.True(p.Object == null);
    }

    /// <summary>
    /// Passes through the kinds of wait in turn and logs after each, so the last entry tells which
    /// wait it is in.
    /// </summary>
    class Waiter : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Run()
        {
            Log.Add("begin");
            yield return null;
            Log.Add("next");
            yield return Wait.Seconds(1);
            Log.Add("game1");
            yield return Wait.RealSeconds(1);
            Log.Add("real1");
            yield return Wait.EndOfFrame;
            Log.Add("end");
            yield return Wait.PhysicsStep;
            Log.Add("physics");
            // A yielded enumerator is run to its end before this one goes on, so "after-inner"
            // comes only after the frame that Inner waits.
            yield return Inner();
            Log.Add("after-inner");
        }
        IEnumerator Inner() { Log.Add("inner"); yield return null; }
    }

    [Fact]
    public void Game_second_waits_stand_still_at_time_scale_zero_while_real_waits_go_on()
    {
        using var host = new HeadlessHost(0.1f);
        var w = new SceneObject("w").Add<Waiter>();
        w.StartRoutine(w.Run());
        // StartRoutine itself runs the routine up to its first yield, before any step.
        Assert.Equal(new[] { "begin" }, w.Log);
        host.Step();
        Assert.Equal("next", w.Log[^1]);
        GameTime.Scale = 0;
        // Thirty frames are 3 real seconds, well over the 1 game second waited for, but at scale
        // zero game time doesn't move.
        host.Run(30);
        Assert.Equal("next", w.Log[^1]);
        GameTime.Scale = 1;
        // Eleven frames make 1.1 s, a frame more than the wait needs, so rounding in the summed
        // steps can't decide the result. The same margin serves the real wait below.
        host.Run(11);
        Assert.Contains("game1", w.Log);
        GameTime.Scale = 0;
        host.Run(11);
        Assert.Contains("end", w.Log);
        Assert.DoesNotContain("physics", w.Log);   // no physics steps while paused
        GameTime.Scale = 1;
        // Physics steps run again, so the last waits end: the physics step, then the nested
        // routine with its one frame.
        host.Run(3);
        Assert.Equal("after-inner", w.Log[^1]);
    }

    // Routines that come to wait for the end of the frame or a physics step in another order than they were
    // started are resumed there in start order; one stopped by an earlier one in that walk is not resumed, and
    // one started in it waits for the next.
    [Fact]
    public void End_of_frame_and_physics_step_routines_resume_in_start_order()
    {
        using var host = new HeadlessHost(0.05f);
        var log = new List<string>();
        var w = new SceneObject("w").Add<Waiter>();
        // Declared ahead of Stopper, which captures it, and assigned only after Stopper has
        // started. That works because Stopper runs to its first yield at once and reads the
        // variable only at the end of a frame.
        Routine? c = null;
        // The two counts decide when the routine joins each queue. With 1 before, "b" joins the
        // end-of-frame wait during the first step, later than the stopper, which waits there from
        // its start, and must still be resumed ahead of it.
        IEnumerator Late(string name, int before, int after)
        {
            for (int i = 0; i < before; i++) yield return null;
            yield return Wait.EndOfFrame;
            log.Add(name + ".end");
            for (int i = 0; i < after; i++) yield return null;
            yield return Wait.PhysicsStep;
            log.Add(name + ".physics");
        }
        IEnumerator Stopper()
        {
            yield return Wait.EndOfFrame;
            log.Add("s.end");
            w.StopRoutine(c);
            w.StartRoutine(Late("d", 0, 0));
        }
        w.StartRoutine(Late("a", 2, 0));
        w.StartRoutine(Late("b", 1, 1));
        w.StartRoutine(Stopper());
        c = w.StartRoutine(Late("c", 0, 0));
        host.Step();
        Assert.Equal(new[] { "b.end", "s.end" }, log);
        host.Step();
        Assert.Equal(new[] { "b.end", "s.end", "a.end", "d.end" }, log);
        host.Run(3);
        // "b" comes to wait for the physics step during the second frame and "a" only at its end,
        // yet "a" goes first, as it was started first.
        Assert.Equal(new[] { "b.end", "s.end", "a.end", "d.end", "a.physics", "b.physics", "d.physics" }, log);
    }

    /// <summary>
    /// A handle reads as done at once after each kind of stop, with no step in between. The name is
    /// that of the iterator method, and deactivating the object ends the routines of its
    /// behaviours.
    /// </summary>
    [Fact]
    public void Routines_stop_by_handle_by_name_and_when_the_object_is_deactivated()
    {
        using var host = new HeadlessHost();
        var w = new SceneObject("w").Add<Waiter>();
        var r = w.StartRoutine(w.Run());
        w.StopRoutine(r);
        Assert.True(r.IsDone);
        var r2 = w.StartRoutine("Run")!;
        w.StopRoutine("Run");
        Assert.True(r2.IsDone);
        var r3 = w.StartRoutine(w.Run());
        w.Object.SetActive(false);
        Assert.True(r3.IsDone);
    }

    class Launcher : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// One timer for all routines of this launcher, so each call of For sets a length on an
        /// object that another routine may be waiting on.
        /// </summary>
        public readonly Wait.Timer Pause = new();
        public IEnumerator Step(string name, int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            Log.Add(name);
        }
        public IEnumerator Paused(string name, float first, float second)
        {
            yield return Pause.For(first);
            Log.Add(name + "@" + GameTime.Now.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            yield return Pause.For(second);
            Log.Add(name + "@" + GameTime.Now.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        }
        public IEnumerator Nesting()
        {
            // Has no frame to wait for, so it runs to its end inside Launch and logs before the
            // next line is reached.
            Launch(Step("now", 0));
            // Reaches its yield before Nesting reaches its own, and in the next frame it logs
            // before "outer".
            Launch(Step("inner", 1));
            yield return null;
            Log.Add("outer");
        }
    }

    /// <summary>
    /// Each round lasts the two frames its longer routine needs, so the next round can take up the
    /// ended records. The held routine needs five of the six frames and so lives through the reuse;
    /// its handle must still describe it afterwards.
    /// </summary>
    [Fact]
    public void Launched_routines_run_to_their_end_while_their_records_are_reused_and_stop_by_name()
    {
        using var host = new HeadlessHost();
        var l = new SceneObject("l").Add<Launcher>();
        var held = l.StartRoutine(l.Step("held", 5));
        for (int round = 0; round < 3; round++)
        {
            l.Launch(l.Step("a" + round, 1));
            l.Launch(l.Step("b" + round, 2));
            host.Run(2);
        }
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "a2", "b2" }, l.Log.Where(n => n != "held"));
        Assert.True(held.IsDone && held.Finished && held.Name == "Step");   // a kept handle is never reused
        l.Log.Clear();
        l.Launch(l.Nesting());
        host.Run(2);
        Assert.Equal(new[] { "now", "inner", "outer" }, l.Log);
        l.Log.Clear();
        l.Launch(l.Step("stopped", 3));
        // Stops the routine already running under this name, but must not touch the one started
        // under the same name right after. The four frames that follow would be enough for the
        // stopped one to log.
        l.StopRoutine("Step");
        var after = l.StartRoutine(l.Step("after", 1));
        host.Run(4);
        Assert.Equal(new[] { "after" }, l.Log);
        Assert.True(after.Finished);
    }

    /// <summary>
    /// The extra argument offers an old handle for reuse. It is taken only if it belongs to the
    /// same behaviour, its routine has ended and the frame run no longer holds it; otherwise the
    /// call returns a different handle.
    /// </summary>
    [Fact]
    public void A_stopped_handle_runs_the_next_routine_once_the_run_let_it_go_and_is_new_until_then()
    {
        using var host = new HeadlessHost();
        var l = new SceneObject("l").Add<Launcher>();
        var first = l.StartRoutine(l.Step("first", 3));
        host.Step();
        l.StopRoutine(first);
        Assert.NotSame(first, l.StartRoutine(l.Step("soon", 1), first));   // still in this frame's run
        host.Run(2);
        var again = l.StartRoutine(l.Step("again", 2), first);
        Assert.Same(first, again);
        // The reused handle must have lost its stopped state, or its new routine would look ended
        // before it ran.
        Assert.False(again.IsDone || again.Finished);
        host.Run(3);
        Assert.Equal(new[] { "soon", "again" }, l.Log);
        Assert.True(again.Finished && again.Name == "Step");

        var other = new SceneObject("o").Add<Launcher>();
        Assert.NotSame(first, other.StartRoutine(other.Step("x", 1), first));   // another behaviour's
        var running = l.StartRoutine(l.Step("long", 9));
        Assert.NotSame(running, l.StartRoutine(l.Step("y", 1), running));        // not ended
    }

    /// <summary>
    /// Waits end in the first frame at or past their time. For "y", 0.15 ends at 0.2, and 0.2 +
    /// 0.15 = 0.35 ends at 0.4; for "x", 0.45 ends at 0.5, and 0.5 + 0.95 = 1.45 ends at 1.5. The
    /// lengths lie halfway between frames, so rounding can't move them. "y" sets the shared timer
    /// to 0.15 while "x" waits, so "x" must have kept its own length.
    /// </summary>
    [Fact]
    public void A_timer_waits_the_length_set_at_each_yield_even_shared_by_two_routines()
    {
        using var host = new HeadlessHost(0.1f);
        var l = new SceneObject("l").Add<Launcher>();
        l.StartRoutine(l.Paused("x", 0.45f, 0.95f));
        l.StartRoutine(l.Paused("y", 0.15f, 0.15f));
        host.Run(20);
        Assert.Equal(new[] { "y@0.2", "y@0.4", "x@0.5", "x@1.5" }, l.Log);
    }

    class Caller : Behaviour
    {
        public int Count;
        /// <summary>
        /// Private and called by name only, so a rename has to be made in the strings of the tests
        /// too.
        /// </summary>
        void Ping() => Count++;
    }

    [Fact]
    public void Delayed_calls_run_after_game_seconds_and_cancel()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").Add<Caller>();
        c.CallLater("Ping", 0.5f);
        c.CallRepeating("Ping", 1f, 1f);
        // Reaches 0.6 s: the single call at 0.5 has run and the first repeat, due at 1, has not.
        host.Run(6);
        Assert.Equal(1, c.Count);
        host.Run(15);          // 2.1 s: repeats at 1 and 2
        Assert.Equal(3, c.Count);
        c.CancelCall("Ping");
        Assert.False(c.IsCallPending());
        host.Run(20);
        Assert.Equal(3, c.Count);
    }

    class Counter : Behaviour
    {
        public static readonly List<string> Pings = new();
        /// <summary>
        /// Logs the name of the object, which tells whose call ran when two behaviours have calls
        /// of the same name pending.
        /// </summary>
        void Ping() => Pings.Add(Name);
        void Fail() => throw new InvalidOperationException("broke");
    }

    [Fact]
    public void Delayed_calls_reused_after_they_ran_keep_their_owners_and_a_failing_call_is_logged_and_passed()
    {
        using var host = new HeadlessHost(0.1f);
        Counter.Pings.Clear();
        Fallow.Engine.Platform.Log.Clear();
        var a = new SceneObject("a").Add<Counter>();
        var b = new SceneObject("b").Add<Counter>();
        // Scheduled ahead of the two pings due at the same time, so its exception would keep them
        // from running if it were not caught call by call.
        a.CallLater("Fail", 0.1f);
        a.CallLater("Ping", 0.1f);
        b.CallLater("Ping", 0.1f);
        host.Run(2);
        Assert.Equal(new[] { "a", "b" }, Counter.Pings);
        Assert.Single(Fallow.Engine.Platform.Log.Lines, l => l.Level == Fallow.Engine.Platform.LogLevel.Error && l.Text.Contains("a (Counter).Fail") && l.Text.Contains("broke"));

        // the finished records are taken again: each call still belongs to its own behaviour and time
        b.CallLater("Ping", 0.3f);
        a.CallLater("Ping", 0.1f);
        b.CallLater("Ping", 0.1f);
        // Takes away both of b's pending calls, at 0.3 and 0.1, and leaves the one of a. With the
        // call added next, a pings at 0.1 and 0.2, and the five frames run past 0.3 to show that b
        // stays silent.
        b.CancelCall("Ping");
        a.CallLater("Ping", 0.2f);
        host.Run(5);
        Assert.Equal(new[] { "a", "b", "a", "a" }, Counter.Pings);
        Assert.False(a.IsCallPending() || b.IsCallPending());
    }

    [Fact]
    public void Roots_keep_their_order_as_objects_leave_and_join_them()
    {
        using var host = new HeadlessHost();
        var scene = Scenes.Active;
        // The scene may have roots already, so all positions below are counted from here.
        int before = scene.Roots.Count;
        var o = Enumerable.Range(0, 40).Select(i => new SceneObject("r" + i)).ToArray();
        for (int i = 0; i < 40; i += 3) o[i].Transform.SetParent(o[1].Transform);   // holes all along
        o[39].Transform.SetParent(o[1].Transform);                                  // and the last
        o[3].Transform.SetParent(null);                                              // back, at the end
        // For an object without a parent, the sibling index is its place among the roots of the
        // scene.
        o[5].Transform.SiblingIndex = before;                                        // first of these
        EngineObject.DestroyNow(o[7]);
        // Written out independently of the engine: the moved object first, then those left in the
        // order they were made, then the one that came back. That is 1 + 24 + 1 = 26 of the 40.
        var expected = new List<SceneObject> { o[5] };
        for (int i = 0; i < 39; i++)
            if (i % 3 != 0 && i != 5 && i != 7) expected.Add(o[i]);
        expected.Add(o[3]);
        Assert.Equal(expected, scene.Roots.Skip(before));
        Assert.Equal(before + expected.Count, scene.Roots.Count);
        // The list by enumeration, the list by index and the index each transform reports must
        // agree, as holes left by departed roots could upset one and not the others.
        for (int k = 0; k < expected.Count; k++)
        {
            Assert.Same(expected[k], scene.Roots[before + k]);
            Assert.Equal(before + k, expected[k].Transform.SiblingIndex);
        }
        o[3].Transform.SetParent(null);                                              // already a root: stays once
        Assert.Single(scene.Roots, r => ReferenceEquals(r, o[3]));
    }

    /// <summary>
    /// Of 150 probes, the 38 with i % 4 == 1 stay enabled throughout and keep their order. The 19
    /// multiples of 8 are disabled and enabled again, so they go behind those, and the late one
    /// comes last.
    /// </summary>
    [Fact]
    public void Frame_callbacks_keep_enable_order_while_many_behaviours_switch_between_frames()
    {
        using var host = new HeadlessHost();
        var probes = Enumerable.Range(0, 150).Select(i => Make("p" + i)).ToArray();
        foreach (var p in probes) p.Object.SetActive(true);
        host.Step();
        for (int i = 0; i < 150; i++) if (i % 4 != 1) probes[i].Enabled = false;   // leaves holes that stay until a frame
        for (int i = 0; i < 150; i += 8) probes[i].Enabled = true;                 // back at the end, in this order
        var late = Make("late");
        late.Object.SetActive(true);
        Calls.Clear();
        host.Step();
        var expected = Enumerable.Range(0, 150).Where(i => i % 4 == 1).Select(i => "p" + i + ".frame")
            .Concat(Enumerable.Range(0, 150).Where(i => i % 8 == 0).Select(i => "p" + i + ".frame")).Append("late.frame");
        Assert.Equal(expected, Calls.Where(c => c.EndsWith(".frame")));
    }

    class Receiver : Behaviour
    {
        public object? Got;
        /// <summary>
        /// A null argument is stored as "none", so that Got stays null only when no message
        /// arrived.
        /// </summary>
        void Hit(object? v) => Got = v ?? "none";
    }

    [Fact]
    public void Messages_reach_the_object_and_go_up_its_parents()
    {
        using var host = new HeadlessHost();
        var top = new SceneObject("top").Add<Receiver>();
        var child = new SceneObject("child");
        child.Transform.SetParent(top.Transform);
        // The child has no receiver and Message doesn't look at the parent, so nothing arrives
        // there; MessageUpwards does go on to it.
        child.Message("Hit", 5);
        Assert.Null(top.Got);
        child.MessageUpwards("Hit", 5);
        Assert.Equal(5, top.Got);
        Fallow.Engine.Platform.Log.Clear();
        // With a receiver required, a message nobody takes is logged as one error and doesn't
        // throw.
        child.Message("Nothing", null, requireReceiver: true);
        Assert.Equal(1, Fallow.Engine.Platform.Log.ErrorCount);
    }

    class Adder : Behaviour
    {
        public float Sum;
        public int Bare;
        protected virtual void Add(float by) => Sum += by;
        /// <summary>
        /// Private to this class, yet the message must also reach it on a DoublingAdder, so the
        /// search for a method has to include the base types.
        /// </summary>
        void Ping() => Bare++;
        void Boom() => throw new InvalidOperationException("boom");
    }

    class DoublingAdder : Adder
    {
        protected override void Add(float by) => Sum += 2 * by;
    }

    [Fact]
    public void Messages_pass_value_arguments_skip_receivers_that_cannot_take_them_and_log_a_receivers_failure()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var plain = o.Add<Adder>();
        var doubling = o.Add<DoublingAdder>();
        o.PrepareMessage("Add");
        o.Message("Add", 1.5f);        // the override answers for the derived type
        o.Message("Add", null);        // a float can't be null: nobody is called
        o.Message("Add", "two");       // nor take a string
        o.Message("Ping");
        // Only the 1.5 counts: once as it is and once doubled by the override. The null and the
        // string must leave both sums alone and not throw.
        Assert.Equal((1.5f, 3f), (plain.Sum, doubling.Sum));
        Assert.Equal((1, 1), (plain.Bare, doubling.Bare));
        Fallow.Engine.Platform.Log.Clear();
        o.Message("Boom");             // each failure is a line; the next behaviour still gets the message
        Assert.Equal(2, Fallow.Engine.Platform.Log.ErrorCount);
    }

    class Holder : Behaviour
    {
        public Transform? Target;
        public List<int> Numbers = new() { 1, 2 };
    }

    [Fact]
    public void Spawned_copy_points_inside_itself_and_shares_no_lists()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var h = root.Add<Holder>();
        h.Target = child.Transform;
        // Spawning from a behaviour copies its whole object with the children and returns the
        // matching behaviour of the copy.
        var copy = EngineObject.Spawn(h);
        Assert.Equal("root(Clone)", copy.Name);
        // The reference into the original's own tree has been turned to the same place in the
        // copy; left as it was, it would point to the original's child.
        Assert.Same(copy.Transform.GetChild(0), copy.Target);
        copy.Numbers.Add(3);
        Assert.Equal(2, h.Numbers.Count);
    }

    // Logs its callbacks, a call it schedules at its enable and a routine it starts there (copies only: the
    // template's own fuses write to a log no one reads).
    class Fuse : Behaviour
    {
        static readonly List<string> templateLog = new();
        public static readonly List<string> Copies = new();
        public string Label = "";
        /// <summary>
        /// Told apart by the name of the root, looked up at each entry: a copy's name gets
        /// "(Clone)" added and so differs from "fuse". Renaming the template would send its entries
        /// into the log that is compared.
        /// </summary>
        List<string> Log => Transform.Root.Name == "fuse" ? templateLog : Copies;
        protected internal override void OnWake() => Log.Add($"{Label}.wake {GameTime.FrameCount}");
        protected internal override void OnEnabled()
        {
            Log.Add($"{Label}.enable {GameTime.FrameCount}");
            CallLater(nameof(Ping), 0.25f);
            // Tick runs to its first yield here, so its tick0 is logged right after the enable and
            // before the start.
            StartRoutine(Tick());
        }
        protected internal override void OnStart() => Log.Add($"{Label}.start {GameTime.FrameCount}");
        protected internal override void OnFrame() => Log.Add($"{Label}.frame {GameTime.FrameCount}");
        void Ping() => Log.Add($"{Label}.ping {GameTime.FrameCount}");
        IEnumerator Tick()
        {
            for (int i = 0; ; i++) { Log.Add($"{Label}.tick{i} {GameTime.FrameCount}"); yield return null; }
        }
    }

    // A template of a parent and a child, each with a fuse, the child with a box a ray can find.
    static SceneObject FuseTemplate()
    {
        var root = new SceneObject("fuse");
        // Off while it is being built, so that both labels are set before the fuses wake and log.
        root.SetActive(false);
        root.Add<Fuse>().Label = "root";
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Add<Fuse>().Label = "child";
        child.Add<Fallow.Engine.Physics.BoxCollider>();
        root.SetActive(true);   // a live original: Spawn would wake its copy at once
        return root;
    }

    /// <summary>
    /// Casts straight down from 5 above the copy to 5 below it. The hit must belong to a child of
    /// this very copy, so a hit on the box of another object doesn't count.
    /// </summary>
    static bool RayFinds(SceneObject copy) =>
        Fallow.Engine.Physics.Physics.Raycast(copy.Transform.Position + new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY, out var hit, 10)
        && hit.Collider!.Object.Transform.Parent == copy.Transform;

    [Fact]
    public void An_inactive_copy_runs_nothing_until_switched_on_and_then_does_what_a_copy_made_then_does()
    {
        var at = new System.Numerics.Vector3(30, 0, 0);
        // What a copy spawned active at frame 6 does over its next 20 frames.
        List<string> made;
        using (var host = new HeadlessHost(0.05f))
        {
            var template = FuseTemplate();
            // Must be as many frames as the inactive copy waits in the second half: the entries
            // carry frame numbers, and the two logs can only match if both copies go live at the
            // same count.
            host.Run(5);
            Fuse.Copies.Clear();
            var copy = EngineObject.Spawn(template, at, System.Numerics.Quaternion.Identity);
            Assert.True(RayFinds(copy));
            host.Run(20);
            // Copied out, because the second half clears and refills the static list.
            made = Fuse.Copies.ToList();
        }
        // Makes sure the delayed call, due after 0.25 s or about 5 of the 20 frames, is among what
        // is compared.
        Assert.Contains(made, l => l.StartsWith("root.ping"));

        using (var host = new HeadlessHost(0.05f))
        {
            var template = FuseTemplate();
            Fuse.Copies.Clear();
            var copy = EngineObject.SpawnInactive(template, at, System.Numerics.Quaternion.Identity);
            int frameCallbacks = Runtime.FrameCallbackCount;
            host.Run(5);
            Assert.Empty(Fuse.Copies);                                           // no wake, enable, start, frame or routine
            Assert.All(copy.GetAllInChildren<Fuse>(true), f => Assert.False(f.IsCallPending()));
            Assert.Equal(frameCallbacks, Runtime.FrameCallbackCount);
            Assert.False(RayFinds(copy));                                     // its collider is not in the world
            Assert.False(copy.ActiveSelf);
            Assert.True(template.ActiveSelf);
            Assert.Equal(at, copy.Transform.Position);

            copy.SetActive(true);
            // Found without a step in between: activation puts the collider into the world at
            // once.
            Assert.True(RayFinds(copy));
            host.Run(20);
            Assert.Equal(made, Fuse.Copies);
        }
    }

    [Fact]
    public void Kept_objects_survive_scene_unloads()
    {
        using var host = new HeadlessHost();
        var first = Runtime.ActiveScene;
        var kept = new SceneObject("kept");
        var gone = new SceneObject("gone");
        EngineObject.KeepAcrossLoads(kept);
        var next = Runtime.NewScene("next", "");
        // The new scene is made the active one before the first is unloaded, so there is an active
        // scene throughout.
        Runtime.SetActiveScene(next);
        Runtime.UnloadScene(first);
        Assert.True(kept != null);
        Assert.True(gone == null);
        // Searches the live transforms as well, to show that the kept object is still listed, just
        // once, and is the same instance.
        Assert.Same(kept, EngineObject.FindAll<Transform>().Select(t => t.Object).Single(o => o.Name == "kept"));
    }

    // How fast they run is the frame overhead benchmark's to say: a wall-clock bound here failed on a busy machine.
    [Fact]
    public void Thousand_empty_frames_count_a_thousand()
    {
        // A new host counts its frames from zero, whatever earlier tests ran, so the count can be
        // compared exactly.
        using var host = new HeadlessHost();
        host.Run(1000);
        Assert.Equal(1000, GameTime.FrameCount);
    }
}
