/*
 * Runs enumerators as frame-driven routines and checks who may end them: the routine itself, its
 * owner's destruction, an explicit stop or a controller's status. A HeadlessHost supplies the
 * frames, so nothing after the first step happens until Run is called. Progress is read from lists
 * that the enumerators append to, and these counts show whether a routine is advancing or standing
 * still.
 */
using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class RoutineHostTests
{
    class Owner : Behaviour { }

    /// <summary>
    /// Has no end of its own, so IsDone can turn true only through something outside the routine.
    /// </summary>
    static IEnumerator Count(List<int> ticks)
    {
        for (int i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Routines_outlive_a_disabled_owner_and_end_with_a_destroyed_one()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("trigger").Add<Owner>();
        var ticks = new List<int>();
        var routine = TaskExtention.StartTask(owner, Count(ticks));
        owner.Object.SetActive(false);
        host.Run(3);
        Assert.False(routine.IsDone);
        // Three frames give four entries, which fits a first step taken at the start and one more
        // in each frame.
        Assert.Equal(4, ticks.Count);

        EngineObject.Destroy(owner.Object);
        host.Run(2);
        Assert.True(routine.IsDone);
        // The count is taken once the routine is done, so any later growth would show that it was
        // still being stepped.
        int stoppedAt = ticks.Count;
        host.Run(3);
        Assert.Equal(stoppedAt, ticks.Count);
        // A destroyed owner loses its list entry, unlike a living owner whose routine was merely
        // stopped.
        Assert.Equal(0, TaskManager.Instance.CountOf(owner));
    }

    [Fact]
    public void Routines_without_an_engine_owner_run_until_they_end_or_are_stopped()
    {
        using var host = new HeadlessHost();
        var ticks = new List<int>();
        // A plain object and null are both accepted as owners; having no engine lifetime, they
        // cannot end the routine.
        var plain = TaskExtention.StartTask(new object(), Count(ticks));
        var none = TaskExtention.StartTask(null, Count(new List<int>()));
        host.Run(5);
        Assert.False(plain.IsDone);
        Assert.False(none.IsDone);
        Assert.True(TaskManager.Instance.Object.Scene.IsKeptScene);

        var owner = new SceneObject("owner").Add<Owner>();
        var owned = TaskExtention.StartTask(owner, Count(new List<int>()));
        TaskExtention.StopTask(owner, owned);
        Assert.True(owned.IsDone);
        Assert.Equal(1, TaskManager.Instance.CountOf(owner));   // the handle stays listed
    }

    [Fact]
    public void Frame_timers_ring_at_the_count_after_they_run_out()
    {
        // Two counts use up the timer and the alarm comes with the third, so a timer of n rings at
        // count n + 1.
        var timer = new CoroutineController.FrameTimer(2);
        timer.Count();
        timer.Count();
        Assert.False(timer.AlarmOn);
        timer.Count();
        Assert.True(timer.AlarmOn);
    }

    /// <summary>
    /// Its 100 entries outlast the 19 frames of the test below, so the routine cannot finish by
    /// itself and blur the status checks.
    /// </summary>
    static IEnumerator Steps(List<int> log)
    {
        for (int i = 0; i < 100; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void A_controller_runs_sleeps_wakes_and_stops_by_its_status()
    {
        // At 0.1 seconds a frame, the 0.5 second sleep lasts about five frames: still asleep after
        // three, awake after eight.
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("owner").Add<Owner>();
        var log = new List<int>();
        var controller = owner.CreateCoroutineController(Steps(log));
        Assert.Equal(CoroutineController.STATUS.None, controller.Status);
        Assert.False(controller.WakeUp());
        Assert.True(controller.Start());
        Assert.False(controller.Start());
        Assert.False(controller.WakeUp());
        host.Run(2);
        int before = log.Count;

        Assert.True(controller.Sleep());
        // Stop is refused during a sleep, so the controller has to be woken before it can be
        // ended.
        Assert.False(controller.Stop());
        host.Run(5);
        Assert.Equal(before, log.Count);
        Assert.True(controller.WakeUp());
        host.Run(2);
        Assert.True(log.Count > before);

        // A timed sleep wakes by itself once its seconds have passed.
        Assert.True(controller.Sleep(0.5f));
        int asleep = log.Count;
        host.Run(3);
        Assert.Equal(asleep, log.Count);
        host.Run(5);
        Assert.Equal(CoroutineController.STATUS.Running, controller.Status);
        Assert.True(log.Count > asleep);

        Assert.True(controller.Stop());
        host.Run(2);
        Assert.True(controller.Coroutine!.IsDone);
    }

    static IEnumerator Produces(List<string> log)
    {
        log.Add("wait");
        // A null is a plain wait and not a value, so the routine goes on to the 5. That ends it,
        // and "more" is never logged.
        yield return null;
        log.Add("five");
        yield return 5;
        log.Add("more");
        yield return 6;
    }

    [Fact]
    public void A_value_routine_keeps_its_first_value_and_goes_no_further()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").Add<Owner>();
        var log = new List<string>();
        var c = owner.CreateCoroutine<int>(Produces(log));
        Assert.Equal(0, c.Value);
        host.Run(3);
        Assert.Equal(5, c.Value);
        Assert.Equal(new[] { "wait", "five" }, log);
        Assert.True(c.Routine.IsDone);
    }
}
