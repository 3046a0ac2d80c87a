/*
 * Exercises the global time scale and the components that run on game time. Tests write through
 * zu_TimeUtility and read the outcome from GameTime, which is static, so each test opens its own
 * HeadlessHost and disposes it at the end. Time moves on when the host is stepped or run for a
 * number of seconds. For the invokers, the nested Counter records which event fired and at what
 * game time.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class TimeScaleTests
{
    [Theory]
    [InlineData(0.05f, 0.1f, true)]
    [InlineData(2f, 1f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void The_time_scale_is_clamped_and_the_physics_step_follows(float written, float scale, bool warns)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        zu_TimeUtility.TimeScale = written;
        Assert.Equal(scale, GameTime.Scale);
        // The physics step shrinks with the scale that was accepted, not the one written: 0.05 is
        // raised to 0.1, so the step must be a tenth of the initial one.
        Assert.Equal(zu_TimeUtility.InitialFixedTimeStep * scale, GameTime.FixedStep, 6);
        // A value inside the range, 0.5 here, must log nothing at all, which is why the log is
        // cleared after the host has started.
        Assert.Equal(warns ? new[] { "Warning: (mox_TimeUtility) TimeScale was clamped to within the supported range (0.1 - 1)." } : Array.Empty<string>(),
            Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Pausing_restores_the_scale_of_the_moment_once()
    {
        using var host = new HeadlessHost();
        zu_TimeUtility.TimeScale = 0.5f;
        zu_TimeUtility.Paused = true;
        Assert.Equal(0f, GameTime.Scale);
        zu_TimeUtility.TimeScale = 0.7f;          // clamped as usual, then replaced by the stored scale
        zu_TimeUtility.Paused = false;
        // Back to 0.5, not 0.7: what is written during a pause does not outlive it.
        Assert.Equal(0.5f, GameTime.Scale);
        zu_TimeUtility.Paused = false;
        Assert.Equal(0.5f, GameTime.Scale);

        // Nested with another holder of the engine's pause: the scale comes back only when both let go.
        var window = new object();
        zu_TimeUtility.Paused = true;
        // A plain object serves as the key: the same instance that took the hold must release it.
        GameTime.HoldPause(window);
        zu_TimeUtility.Paused = false;
        Assert.Equal(0f, GameTime.Scale);
        GameTime.ReleasePause(window);
        Assert.Equal(0.5f, GameTime.Scale);
    }

    [Fact]
    public void A_fade_at_full_speed_reaches_its_target_in_one_step()
    {
        using var host = new HeadlessHost(1f / 60);
        host.Step();
        zu_TimeUtility.FadeTimeScale(0.5f, 1);
        Assert.Equal(0.5f, GameTime.Scale, 5);
        zu_TimeUtility.TimeScale = 1;
        host.Step();
        zu_TimeUtility.FadeTimeScale(0.5f, 0.1f);
        // A rate of 0.1 covers part of the way from 1 to 0.5 in one call, so the scale must have
        // left 1 but stay above 0.9.
        Assert.InRange(GameTime.Scale, 0.9f, 0.999f);
    }

    [Fact]
    public void The_adjusted_scale_relates_scale_and_step_to_a_fiftieth_of_a_second()
    {
        using var host = new HeadlessHost();
        Assert.Equal(1f, zu_TimeUtility.AdjustedTimeScale, 5);
        GameTime.FixedStep = 0.01f;
        // The expectations fit step × 50 / scale: 0.01 × 50 / 1 = 0.5. With a scale of 0 the
        // division has no finite result, which callers have to expect.
        Assert.Equal(0.5f, zu_TimeUtility.AdjustedTimeScale, 5);
        GameTime.Scale = 0;
        Assert.False(float.IsFinite(zu_TimeUtility.AdjustedTimeScale));
    }

    public class Counter : Behaviour
    {
        /// <summary>
        /// Times are rounded to two decimals so that the recorded tuples can be compared for
        /// equality.
        /// </summary>
        public readonly List<(string What, double At)> Log = new();
        public void Started() => Log.Add(("start", Math.Round(GameTime.Now, 2)));
        public void Ended() => Log.Add(("end", Math.Round(GameTime.Now, 2)));
        public void Fired() => Log.Add(("fire", Math.Round(GameTime.Now, 2)));
    }

    [Fact]
    public void A_repeating_invoker_cycles_while_enabled_and_starts_over_when_enabled_again()
    {
        using var host = new HeadlessHost(0.25f);
        var counter = new SceneObject("Counter").Add<Counter>();
        var obj = new SceneObject("Lamp");
        // The object stays inactive while the events are bound, so the component cannot begin its
        // cycle before the counter listens.
        obj.SetActive(false);
        var invoker = obj.Add<RepeatingInvoker>();
        invoker.onStart.Bind(counter, nameof(Counter.Started));
        invoker.onEnd.Bind(counter, nameof(Counter.Ended));
        obj.SetActive(true);
        host.RunSeconds(4.25);
        Assert.Equal(new[] { ("start", 1.0), ("end", 2.0), ("start", 3.0), ("end", 4.0) }, counter.Log);

        invoker.initialDelay = 5;   // waits are made once: no effect
        invoker.Enabled = false;
        counter.Log.Clear();
        host.RunSeconds(1.75);
        invoker.Enabled = true;
        // Enabled again at 4.25 + 1.75 = 6 s, the invoker starts at 7 s. That is the first wait of
        // 1 s; the new delay of 5 would have meant 11 s.
        host.RunSeconds(1.25);
        Assert.Equal(new[] { ("start", 7.0) }, counter.Log);
    }

    [Fact]
    public void A_delayed_invoker_fires_once_per_invoke()
    {
        using var host = new HeadlessHost(0.25f);
        var counter = new SceneObject("Counter").Add<Counter>();
        var obj = new SceneObject("Door");
        obj.SetActive(false);
        var invoker = obj.Add<Utility.DelayedInvoker>();
        invoker.delay = 2;
        invoker.autoStart = true;
        invoker.events.Bind(counter, nameof(Counter.Fired));
        obj.SetActive(true);
        host.RunSeconds(3);
        Assert.Single(counter.Log);
        invoker.Invoke();
        host.RunSeconds(0.5);
        invoker.Invoke();
        host.RunSeconds(3);
        // One call came from autoStart and two from Invoke. The second Invoke came while the first
        // was still waiting and neither replaced nor delayed it.
        Assert.Equal(3, counter.Log.Count);
        Assert.Equal(counter.Log[1].At + 0.5, counter.Log[2].At, 3);
    }

    [Fact]
    public void Spinning_and_billboards_follow_game_time_and_the_camera()
    {
        using var host = new HeadlessHost(0.25f);
        var spinner = new SceneObject("Fan").Add<zu_Spin>();
        host.RunSeconds(1);
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Y, 2);
        GameTime.Scale = 0.5f;
        host.RunSeconds(2);
        // Two host seconds at half scale are one second of game time, so the fan adds another 90
        // degrees.
        Assert.Equal(180f, spinner.Transform.LocalEulerAngles.Y, 2);
        GameTime.Scale = 1;

        var camera = new SceneObject("Main") { Tag = "MainCamera" };
        camera.Add<Fallow.Engine.Rendering.Camera>();
        camera.Transform.EulerAngles = new Vector3(30, 90, 15);
        var sign = new SceneObject("Sign").Add<zu_Billboard>();
        host.Step();
        var angles = sign.Transform.LocalEulerAngles;
        Assert.Equal(30f, angles.X, 2);
        Assert.Equal(90f, angles.Y, 2);
        // The sign takes over the camera's pitch and yaw but not its roll of 15 degrees.
        Assert.Equal(0f, angles.Z, 2);
    }
}
