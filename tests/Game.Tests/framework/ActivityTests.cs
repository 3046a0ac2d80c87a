/*
 * Exercises the timing, condition, callback and argument rules of zu_Activity, its generic form
 * and m_Activity. Each test creates a headless host first, because the activities' pauses and
 * durations are measured on the game clock that the host's frames advance. The test then starts
 * and stops an activity between steps and checks what was allowed at each moment. Many use Run,
 * whose callbacks write a word each into a list, so one comparison proves which callbacks ran, how
 * often and in what order. Tests that expect warnings clear the shared Log just before the setter
 * they examine.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;

namespace Fallow.Game.Tests.Framework;

public class ActivityTests
{
    // Quarter-second frames land exactly on the times the rules name.
    static HeadlessHost Host() => new(0.25f);

    /// <summary>
    /// Multiples of a quarter second are exact in a float, which is why the tests can compare times
    /// with Equal and no tolerance.
    /// </summary>
    static float Now => (float)GameTime.Now;

    /// <summary>
    /// All four callback lists record, so a failure callback that should not run shows up as an
    /// extra entry in the compared list.
    /// </summary>
    static zu_Activity Run(List<string> calls)
    {
        var run = new zu_Activity("Run");
        run.StartCallbacks += () => calls.Add("start");
        run.StopCallbacks += () => calls.Add("stop");
        run.FailStartCallbacks += () => calls.Add("fail-start");
        run.FailStopCallbacks += () => calls.Add("fail-stop");
        return run;
    }

    [Fact]
    public void A_new_activity_starts_at_once_and_runs_its_callbacks_once()
    {
        using var host = Host();
        var calls = new List<string>();
        var run = Run(calls);
        Assert.False(run.Active);
        Assert.Equal((0f, 0f, -1f), (run.MinPause, run.MinDuration, run.AutoDuration));
        Assert.True(run.TryStart(true));
        // A start while already active is refused, and setting Active to the value it has does
        // nothing. Neither leaves an entry, not even fail-start.
        Assert.False(run.TryStart(true));
        run.Active = true;
        Assert.True(run.Active);
        Assert.Equal(new[] { "start" }, calls);
    }

    [Fact]
    public void A_minimum_pause_holds_off_starts_without_failure_callbacks()
    {
        using var host = Host();
        var calls = new List<string>();
        var run = Run(calls);
        run.MinPause = 0.5f;
        run.Start();
        host.Run(4);
        run.Stop();
        float stoppedAt = Now;
        host.Step();
        run.Argument = "kept?";
        // Only 0.25 s of the 0.5 s pause has passed. The refused start also clears the Argument
        // set just before it.
        Assert.False(run.TryStart(true));
        Assert.Null(run.Argument);
        host.Step();
        Assert.Equal(stoppedAt + 0.5f, Now);
        // Exactly 0.5 s after the stop is already enough: the boundary counts as allowed.
        Assert.True(run.TryStart(true));
        Assert.Equal(new[] { "start", "stop", "start" }, calls);
    }

    [Fact]
    public void A_minimum_duration_holds_off_stops_without_failure_callbacks()
    {
        using var host = Host();
        var calls = new List<string>();
        var run = Run(calls);
        run.MinDuration = 0.5f;
        run.TryStart();
        host.Step();
        // Refused at 0.25 s and accepted at exactly 0.5 s, so the minimum duration includes its
        // boundary as the pause does.
        Assert.False(run.TryStop(true));
        host.Step();
        Assert.True(run.TryStop(true));
        Assert.False(run.Active);
        Assert.Equal(new[] { "start", "stop" }, calls);
    }

    [Fact]
    public void The_automatic_stop_ignores_stop_conditions_and_moves_with_a_restart()
    {
        using var host = Host();
        var calls = new List<string>();
        var run = Run(calls);
        // This condition refuses every ordinary stop, so only the automatic or a forced stop can
        // end the activity.
        run.StopConditions += () => false;
        run.AutoDuration = 2;
        run.MinPause = 0.25f;
        run.TryStart();
        host.RunSeconds(1.75);
        Assert.True(run.Active);
        host.Step();
        Assert.False(run.Active);                 // stopped by itself at 2 s
        Assert.False(run.TryStart());             // and its minimum pause holds
        Assert.Equal(new[] { "start", "stop" }, calls);

        // Stopped by hand at 1 s and started again at 1.5 s: the stop moves to 3.5 s.
        host.Step();
        float t0 = Now;
        run.TryStart();
        host.RunSeconds(1);
        // Stop gets past the refusing condition, where TryStop would have been held back by it.
        run.Stop();
        host.RunSeconds(0.5);
        run.Start();
        host.RunSeconds(1.75);
        // At t0 + 3.25 the activity still runs, although its first start would have ended it at t0
        // + 2. The stop of the earlier start must therefore be dropped, not left pending.
        Assert.True(run.Active);
        Assert.Equal(t0 + 3.25f, Now);
        host.Step();
        Assert.False(run.Active);
    }

    [Theory]
    [InlineData(-1f, 0f, 0.001f, -1f, false)]   // MinDuration 0 stores 0.001
    [InlineData(2f, 5f, 2f, 2f, true)]          // longer than AutoDuration: capped
    [InlineData(-1f, 3f, 3f, -1f, false)]
    public void Minimum_durations_are_capped_by_the_automatic_stop(float auto, float min, float expectedMin, float expectedAuto, bool warns)
    {
        using var host = Host();
        var run = new zu_Activity("Run");
        // AutoDuration goes in first, so that the MinDuration setter has a limit to cap against.
        // With 2 and 5 the minimum becomes 2 and a warning is logged; with -1 there is no
        // automatic stop, and 3 is kept silently.
        run.AutoDuration = auto;
        Log.Clear();
        run.MinDuration = min;
        Assert.Equal(expectedMin, run.MinDuration);
        Assert.Equal(expectedAuto, run.AutoDuration);
        Assert.Equal(warns ? new[] { "Warning: (mox_Activity) Tried to set MinDuration longer than MaxDuration. Capping at MaxDuration." } : Array.Empty<string>(),
            Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void An_automatic_stop_shorter_than_the_minimum_duration_is_raised_to_it()
    {
        using var host = Host();
        var run = new zu_Activity("Run");
        run.MinDuration = 3;
        Log.Clear();
        run.AutoDuration = 1;
        Assert.Equal(3f, run.AutoDuration);
        Assert.Equal("Warning: (mox_Activity) Tried to set MaxDuration shorter than MinDuration for 'Run'. Capping at MinDuration.", Log.Lines.Single().Text);
        // A negative value is not raised to the minimum of 3, although it is smaller: it turns the
        // automatic stop off.
        run.AutoDuration = -1;
        Assert.Equal(-1f, run.AutoDuration);
    }

    [Fact]
    public void A_refusing_condition_runs_the_failure_callbacks_only_when_asked_to_act()
    {
        using var host = Host();
        var calls = new List<string>();
        var run = Run(calls);
        // The first refusal ends the questioning, so the second condition never gets to add its
        // words.
        run.StartConditions += () => { calls.Add("no"); return false; };
        run.StartConditions += () => { calls.Add("never asked"); return true; };
        run.Argument = 3;
        // With false the conditions are still asked and the Argument is still cleared, but
        // fail-start is left out. That gives one "no" from this call, then "no" and "fail-start"
        // from the next.
        Assert.False(run.TryStart(false));
        Assert.Null(run.Argument);
        Assert.False(run.TryStart(true));
        Assert.Equal(new[] { "no", "no", "fail-start" }, calls);
        Assert.False(run.CanStart);
    }

    [Fact]
    public void Forced_starts_and_stops_hold_off_the_opposite_change()
    {
        using var host = Host();
        var calls = new List<string>();
        var run = Run(calls);
        // Refused at 2.75 s, allowed at 3 s. The forced start below works the same way for stops:
        // refused at 0.75 s, allowed at 1 s.
        run.Stop(3);                       // already stopped: no callbacks, but starts are held off
        host.RunSeconds(2.75);
        Assert.False(run.TryStart());
        host.Step();
        Assert.True(run.TryStart());
        run.Start(1);                      // already active: no callbacks, but stops are held off
        host.RunSeconds(0.75);
        Assert.False(run.TryStop());
        host.Step();
        Assert.True(run.TryStop());
        // Holds off starts without changing the state, so it adds no callback either.
        run.Disallow(0.5f);
        Assert.False(run.TryStart());
        Assert.Equal(new[] { "start", "stop" }, calls);
    }

    [Fact]
    public void An_argument_start_hands_its_value_to_the_callbacks_until_the_stop()
    {
        using var host = Host();
        var weapon = new zu_Activity<int>("SetWeapon");
        var seen = new List<object?>();
        weapon.StartCallbacks += () => seen.Add(weapon.Argument);
        weapon.StopCallbacks += () => seen.Add(weapon.Argument);
        Assert.True(weapon.TryStart(7));
        // Refused because the activity is running, and here the refusal leaves the running start's
        // 7 in place, unlike a refusal while inactive, which clears the Argument.
        Assert.False(weapon.TryStart(8));
        Assert.Equal(7, weapon.Argument);
        weapon.TryStop();
        Assert.Null(weapon.Argument);
        // The second 7 comes from the stop callback, so the Argument is cleared only after the
        // stop callbacks have run.
        Assert.Equal(new object?[] { 7, 7 }, seen);

        var quake = new zu_Activity<Vector3>("CameraEarthQuake");
        quake.TryStart(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), quake.Argument);
    }

    [Fact]
    public void Ping_pong_starts_then_stops_and_a_start_callback_may_stop_its_own_activity()
    {
        using var host = Host();
        var calls = new List<string>();
        var run = Run(calls);
        run.PingPong(true);
        run.PingPong(true);
        Assert.Equal(new[] { "start", "stop" }, calls);

        var jump = new zu_Activity("Jump");
        jump.StartCallbacks += () => jump.TryStop(true);
        // The start reports success even though its own callback has already stopped the activity
        // by the time it returns.
        Assert.True(jump.TryStart(true));
        Assert.False(jump.Active);   // the new minimum duration only holds after the callbacks
    }

    [Fact]
    public void Typed_activities_hand_the_argument_to_every_list()
    {
        using var host = Host();
        var wear = new m_Activity<int>();
        // Callback and condition lists may be null: an activity with no subscribers starts and
        // stops without them.
        Assert.True(wear.TryStart(2, true));   // no lists at all
        Assert.True(wear.Active);
        wear.SetActive(2, false);

        var log = new List<string>();
        wear.StartConditions += cell => cell == 0;
        wear.FailStartCallbacks += cell => log.Add($"fail {cell}");
        // Logs before stopping, because TryStop runs the stop callbacks inside this call; the
        // other order would put "done 0" ahead of "wear 0".
        wear.StartCallbacks += cell => { log.Add($"wear {cell}"); wear.TryStop(cell, true); };
        wear.StopCallbacks += cell => log.Add($"done {cell}");
        Assert.False(wear.TryStart(1, true));
        Assert.True(wear.TryStart(0, true));
        Assert.False(wear.Active);             // the start callback stopped it again at once
        Assert.Equal(new[] { "fail 1", "wear 0", "done 0" }, log);
    }

    [Fact]
    public void A_typed_automatic_stop_carries_the_argument_of_its_start()
    {
        using var host = Host();
        var wear = new m_Activity<int>();
        var stops = new List<(int Cell, float At)>();
        wear.StopCallbacks += cell => stops.Add((cell, Now));
        wear.AutoDuration = 2;
        // Moves the clock to 5 s before the start, so a stop at 7 s shows that the 2 s count from
        // the start and not from setting AutoDuration.
        host.RunSeconds(5);
        wear.TryStart(3, true);
        host.RunSeconds(2.25);
        Assert.Equal(new[] { (3, 7f) }, stops);

        wear.MinDuration = 1;
        Log.Clear();
        wear.AutoDuration = 0.5f;
        Assert.Equal(1f, wear.AutoDuration);
        // Unlike the warning of zu_Activity, this text carries no name, since m_Activity is built
        // without one.
        Assert.Equal("Warning: (mox_Activity) Tried to set MaxDuration shorter than MinDuration. Capping at MinDuration.", Log.Lines.Single().Text);
    }
}
