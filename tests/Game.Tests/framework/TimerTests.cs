/*
 * Pins down the static Timer, which runs callbacks after a delay in game time. Tests schedule with
 * Timer.In, advance a HeadlessHost, then look at what ran and at what the optional Timer.Handle
 * reports. Pending calls sit in one list that is walked from its end, with a position that carries
 * over between frames; after a walk has run past the start, the next frame just resets it. That is
 * why several tests run a warm-up call or take an extra step before they look. Finished records
 * are reused, and a handle recognises its own call by id.
 */
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class TimerTests
{
    [Fact]
    public void A_long_list_is_walked_500_visits_a_frame_from_its_end()
    {
        using var host = new HeadlessHost();
        var ran = new List<int>();
        Timer.In(0, () => ran.Add(-1));   // at game time 0 with no delay: it still runs
        host.Step();
        Assert.Equal(new[] { -1 }, ran);  // the list is empty again and the position below its start
        ran.Clear();

        // The copy n gives each callback its own number; capturing i would make them all report
        // 600.
        for (int i = 0; i < 600; i++) { int n = i; Timer.In(0, () => ran.Add(n)); }
        host.Step();
        Assert.Empty(ran);                // this walk only moves the position to the end of the list
        host.Step();
        // 500 visits from index 599 downwards end at 100, so the entries 99 to 0 are left for the
        // next frame.
        Assert.Equal(Enumerable.Range(100, 500).Reverse(), ran);
        ran.Clear();
        host.Step();
        Assert.Equal(Enumerable.Range(0, 100).Reverse(), ran);
        Assert.Equal(0, Timer.EditorGetStats().Active);
        Assert.Equal(600, Timer.EditorGetStats().Created);   // the warm-up's record was reused
    }

    [Fact]
    public void Three_due_calls_run_in_one_frame_last_scheduled_first()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        // Running this call empties the list and leaves the position below its start. Of the two
        // steps further down, the first therefore resets the position and the second runs all
        // three calls.
        Timer.In(0, () => ran.Add("warm-up"));
        host.Step();
        Timer.In(0, () => ran.Add("a"));
        Timer.In(0, () => ran.Add("b"));
        Timer.In(0, () => ran.Add("c"));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "warm-up", "c", "b", "a" }, ran);
    }

    [Fact]
    public void Nothing_comes_due_while_the_time_scale_is_0()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var handle = new Timer.Handle();
        GameTime.Scale = 0;
        Timer.In(0.1f, () => calls++, handle);
        // Two host seconds at scale 0 add no game time, so the delay does not run down and the
        // handle's Duration stays 0.
        host.RunSeconds(2);
        Assert.Equal(0, calls);
        Assert.Equal(0, handle.Duration);
        GameTime.Scale = 1;
        host.RunSeconds(0.2);
        Assert.Equal(1, calls);
        Assert.False(handle.Active);
    }

    [Fact]
    public void A_paused_call_waits_the_paused_time_longer()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var handle = new Timer.Handle();
        Timer.In(1, () => calls++, handle);
        host.RunSeconds(0.5);
        float waited = handle.Duration;
        // A range, because time advances in whole frames and half a second need not be hit
        // exactly.
        Assert.InRange(waited, 0.45f, 0.51f);
        handle.Paused = true;
        host.RunSeconds(1);
        Assert.Equal(0, calls);
        Assert.Equal(waited, handle.Duration);   // paused time does not count
        handle.Paused = false;
        // Unpaused waiting now adds up to 0.5 + 0.4 = 0.9 s, just short of the delay; the next 0.2
        // s takes it to about 1.1 s.
        host.RunSeconds(0.4);
        Assert.Equal(0, calls);                  // planned at 1 s, now due near 2 s
        host.RunSeconds(0.2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Cancel_stops_a_call_at_once_even_when_due_this_frame()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var handle = new Timer.Handle();
        var canceller = new Timer.Handle();
        Timer.In(0.1f, () => calls++, handle);
        // Scheduled later, so walked earlier in the same frame the other one comes due.
        Timer.In(0.1f, () => handle.Cancel(), canceller);
        host.RunSeconds(0.5);
        // The cancelled call had come due and lay ahead in the same walk, so Cancel has to take
        // effect immediately and not at the next frame.
        Assert.Equal(0, calls);
        Assert.False(handle.Active);

        Timer.In(0.1f, () => calls++, handle);
        // The static form must do the same as handle.Cancel, and the handle must report it before
        // any frame has passed.
        Timer.Cancel(handle);
        Assert.False(handle.Active);
        host.RunSeconds(0.5);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Records_are_reused_and_stale_handles_stay_inactive()
    {
        using var host = new HeadlessHost();
        var first = new Timer.Handle();
        var second = new Timer.Handle();
        Timer.In(0, () => { }, first);
        int firstId = first.Id;
        host.Step();
        host.Step();
        Assert.False(first.Active);
        // Taken once the first record exists, so an unchanged count after the next scheduling
        // proves that a record was reused.
        int created = Timer.EditorGetStats().Created;

        Timer.In(5, () => { }, second);          // takes the recycled record
        Assert.Equal(created, Timer.EditorGetStats().Created);
        Assert.True(second.Active);
        Assert.False(first.Active);              // same record, another id
        Assert.Equal(firstId, first.Id);
        // A stale handle answers 0, although the record it once used now has a call pending 5 s
        // ahead. Properties must check the id before they read the record.
        Assert.Equal(0, first.TimeOfNextIteration);
        first.Id = 0;                            // writing through the stale handle cancels nothing
        Assert.True(second.Active);

        Log.Clear();
        first.CancelOnLoad = false;
        Assert.Equal("Warning: (mox_Timer.Handle) Tried to set CancelOnLoad on inactive timer handle.", Log.Lines.Single().Text);
        first.Id = 12345;
        // An id that belongs to no pending call is refused with an error. The warning from above
        // is still in the log, hence the look at the last line.
        Assert.Equal("Error: (mox_Timer.Handle) Failed to assign event with Id '12345'.", Log.Lines[^1].Text);
        Assert.False(first.Active);
    }

    [Fact]
    public void Scheduling_through_an_active_handle_drops_the_old_call()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        var handle = new Timer.Handle();
        Timer.In(0.1f, () => ran.Add("old"), handle);
        Timer.In(0.3f, () => ran.Add("new"), handle);
        // The handle already describes the second call; one handle follows one call at a time.
        Assert.Equal(0.3f, handle.Delay);
        host.RunSeconds(1);
        // One second covers both delays, so "old" would have shown up at 0.1 s had it still been
        // pending.
        Assert.Equal(new[] { "new" }, ran);
    }

    [Fact]
    public void Repeats_count_down_and_report_their_totals()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var handle = new Timer.Handle();
        host.Step();
        Timer.In(0.2f, () => calls++, 3, 0.5f, handle);
        Assert.Equal(3, handle.IterationsTotal);
        Assert.Equal(0.2f, handle.Delay);
        // The total is the delay plus one interval per iteration: 0.2 + 3 × 0.5 = 1.7 s.
        Assert.Equal(0.2f + 1.5f, handle.DurationTotal, 4);
        host.RunSeconds(0.3);
        Assert.Equal(1, calls);
        Assert.Equal(2, handle.IterationsLeft);
        // Calls come due at about 0.2, 0.7 and 1.2 s after scheduling. The first 0.3 s covers one
        // of them, and 1.5 s in all covers the three.
        host.RunSeconds(1.2);
        Assert.Equal(3, calls);
        Assert.False(handle.Active);
        Assert.Equal(3, handle.IterationsTotal);  // also while inactive

        // Zero iterations repeat without end; an interval of -1 repeats at the delay.
        var forever = new Timer.Handle();
        int ticks = 0;
        Timer.In(0.1f, () => ticks++, 0, forever);
        Assert.Equal(0.1f, forever.Interval);
        host.RunSeconds(1.05);
        // Ten ticks fit into 1.05 s, but each can come due slightly late because of the frame
        // length, so nine are accepted too.
        Assert.InRange(ticks, 9, 10);
        Assert.True(forever.Active);
        forever.Cancel();
    }

    [Theory]
    [InlineData(-3f, -1f, 0f, 0f)]    // a negative delay counts as 0, and -1 means the delay
    [InlineData(2f, -1f, 2f, 2f)]
    [InlineData(2f, -0.5f, 2f, 0f)]   // any other negative interval counts as 0
    [InlineData(1f, 0.25f, 1f, 0.25f)]
    public void Delays_and_intervals_are_clamped(float delay, float interval, float expectedDelay, float expectedInterval)
    {
        using var host = new HeadlessHost();
        host.Step();
        var handle = new Timer.Handle();
        // The arguments are delay, callback, iterations, interval and handle. In the first row, -3
        // with an interval of -1, both values end at 0.
        Timer.In(delay, () => { }, 2, interval, handle);
        Assert.Equal(expectedDelay, handle.Delay, 3);
        Assert.Equal(expectedInterval, handle.Interval);
    }

    [Fact]
    public void A_finished_scene_load_drops_every_pending_call()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var handle = new Timer.Handle();
        Timer.In(0.5f, () => calls++, handle);
        // This call has no handle, so it shows that the drop covers the list itself and not just
        // calls that somebody tracks.
        Timer.In(0.5f, () => calls++);
        // The load must succeed for the test to mean anything, hence the check of its result.
        Assert.NotNull(Scenes.Load("Empty"));
        Assert.False(handle.Active);
        host.RunSeconds(1);
        Assert.Equal(0, calls);
        Assert.Equal(0, Timer.EditorGetStats().Active);
    }

    [Fact]
    public void A_stopwatch_handle_counts_unpaused_game_time()
    {
        using var host = new HeadlessHost();
        var watch = new Timer.Handle();
        Timer.Start(watch);
        host.RunSeconds(1);
        Assert.InRange(watch.Duration, 0.95f, 1.0f);
        // Start schedules a call to a method named DoNothing, so the handle stays active and its
        // Duration serves as the reading of the watch.
        Assert.True(watch.Active);
        Assert.Equal("DoNothing", watch.MethodName);
    }

    /// <summary>
    /// A named method, because the diagnostics and CancelAll work with method names, while a lambda
    /// is printed as "delegate".
    /// </summary>
    static void Greet(object? args) { }

    [Fact]
    public void Diagnostics_and_refusals()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var handle = new Timer.Handle();
        // Without a function nothing is scheduled: the error is logged, no exception is thrown,
        // and the handle passed in stays inactive.
        Timer.Schedule(1, null, null, null, handle, 1, -1);
        Assert.Equal("Error: (mox_Timer) Aborted event because function is null.", Log.Lines.Single().Text);
        Assert.False(handle.Active);

        Timer.In(1, Greet, new object[] { 1, "two", 3.5f });
        Timer.In(1, () => { });
        Assert.Equal("Greet(1, two, 3.5)", Timer.EditorGetMethodInfo(0));
        Assert.Equal("delegate()", Timer.EditorGetMethodInfo(1));
        // Two calls are pending, so the valid indexes are 0 and 1. Outside them the text lookup
        // returns a message and the id lookup returns 0; neither throws.
        Assert.Equal("Argument out of range.", Timer.EditorGetMethodInfo(-1));
        Assert.Equal("Argument out of range.", Timer.EditorGetMethodInfo(2));
        Assert.Equal(0, Timer.EditorGetMethodId(2));

        Timer.CancelAll("Greet");
        host.Step();
        host.Step();
        // Cancelling by name spares the lambda. The two steps before the count allow for a frame
        // in which the walk merely resets its position.
        Assert.Equal(1, Timer.EditorGetStats().Active);
        Timer.CancelAll();
        host.Step();
        host.Step();
        Assert.Equal(0, Timer.EditorGetStats().Active);
    }

    [Fact]
    public void A_failing_callback_is_reported_by_the_engine_and_the_walk_goes_on()
    {
        using var host = new HeadlessHost();
        // The error below is expected, so it is kept off the console. The switch is static and
        // must be restored in the finally block, or later tests would run silently.
        Log.ToConsole = false;
        try
        {
            var ran = new List<string>();
            Timer.In(0, () => ran.Add("warm-up"));
            host.Step();
            Timer.In(0, () => ran.Add("first"));
            Timer.In(0, () => throw new InvalidOperationException("boom"));
            Timer.In(0, () => ran.Add("last"));
            Log.Clear();
            // Four frames are more than the two an undisturbed walk needs, so the calls left after
            // the throw may run in a later frame.
            host.Run(4);
            Assert.Equal(new[] { "warm-up", "last", "first" }, ran);
            // Exactly one error in four frames means that the throwing call is not tried again;
            // its record is released like the others.
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
            Assert.Equal(0, Timer.EditorGetStats().Active);
        }
        finally { Log.ToConsole = true; }
    }
}
