/*
 * Checks the two ways a controller calls into code: state behaviours, told when a state is
 * entered, updated and left, and clip events, which call a component's method by name. The shared
 * controller forms a loop: the Reload trigger starts a looping clip, its InsertShell event lowers
 * Rounds through Shotgun, and Rounds reaching 0 ends the state. The length of a reload therefore
 * depends on the events arriving, and a figure without Shotgun stays in the loop.
 */
using Fallow.Engine.Animation;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Animation;

public class StateBehaviourAndEventTests
{
    /// <summary>
    /// Event times are fractions of the clip: in the 0.5 s loop InsertShell comes at 0.25 s and
    /// Click at 0.45 s. The way back to Idle has no exit time, so it is taken in mid-loop as soon
    /// as Rounds is 0.
    /// </summary>
    const string Controller = """
    {
      "parameters": [ { "name": "Reload", "type": "trigger" }, { "name": "Rounds", "type": "int", "default": 3 } ],
      "clips": {
        "Idle": { "length": 1, "loop": true },
        "ReloadLoop": { "length": 0.5, "loop": true, "events": [
          { "time": 0.5, "operation": "InsertShell", "int": 1 },
          { "time": 0.9, "operation": "Click", "float": 0.75, "text": "metal" } ] }
      },
      "layers": [ {
        "name": "Base",
        "states": [
          { "name": "Idle", "clip": "Idle", "transitions": [ { "to": "Reloading", "conditions": [ { "parameter": "Reload" } ] } ] },
          { "name": "Reloading", "clip": "ReloadLoop", "tag": "Reload",
            "behaviours": [ { "type": "RecordingState" }, { "type": "CountingState", "step": 2 } ],
            "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Rounds", "mode": "equals", "value": 0 } ] } ] }
        ]
      } ]
    }
    """;

    sealed class Shotgun : Behaviour
    {
        public readonly List<int> Shells = new();
        public readonly List<(float Volume, string Material, string Op)> Clicks = new();
        Animator animator = null!;
        /// <summary>
        /// Looks up the animator on waking, so the animator has to be on the object first; Make
        /// adds them in that order.
        /// </summary>
        protected internal override void OnWake() => animator = Get<Animator>()!;
        /// <summary>
        /// Gets the event's "int" value. The method is private and bound by its name in the
        /// controller data.
        /// </summary>
        void InsertShell(int count)
        {
            Shells.Add(count);
            // Three rounds less one per call reaches 0 on the third, which meets the condition for
            // leaving the state.
            animator.SetInteger("Rounds", animator.GetInteger("Rounds") - count);
        }
        /// <summary>
        /// A method that takes an AnimationEvent gets the whole record, so it can read the number,
        /// the text and the operation name together.
        /// </summary>
        void Click(AnimationEvent e) => Clicks.Add((e.FloatArgument, e.TextArgument ?? "", e.Operation));
    }

    static Animator Make(string name)
    {
        var o = new SceneObject(name);
        var a = o.Add<Animator>();
        a.Controller = AnimatorController.Read(Controller, "Test/Shotgun");
        o.Add<Shotgun>();
        return a;
    }

    [Fact]
    public void State_behaviour_gets_enter_then_updates_then_exit_with_the_state_record()
    {
        using var host = new HeadlessHost();
        var a = Make("Shotgun");
        host.Step();
        var rec = a.GetBehaviour<RecordingState>()!;
        a.SetTrigger("Reload");
        host.Step();
        host.Step();
        // The third shell falls 1.25 s into the reload; 3 s is a generous limit that still ends
        // the test if the count does not fall.
        Assert.True(host.RunUntil(() => a.GetCurrentStateInfo(0).IsName("Idle"), 3));
        Assert.Equal("enter Reloading", rec.Calls[0]);
        Assert.Equal("exit Reloading", rec.Calls[^1]);
        Assert.True(rec.Calls.Count > 3);
        Assert.All(rec.Calls.Skip(1).SkipLast(1), c => Assert.Equal("update Reloading", c));
        Assert.Equal(0, rec.Layer);
        // The last record belongs to the exit call, so the one before it is the final update.
        var last = rec.Infos[^2];
        Assert.True(last.Loop);
        Assert.Equal(AnimationHash.Of("Reload"), last.TagHash);
        // Normalised time runs on across loops instead of wrapping: the third shell comes at 2.5.
        Assert.True(last.NormalizedTime > 2);   // three loops of 0.5 s, one shell each
        Assert.Equal(2, a.GetBehaviour<CountingState>()!.step);   // designer value from the controller
    }

    [Fact]
    public void Each_animator_gets_its_own_state_behaviours()
    {
        using var host = new HeadlessHost();
        var one = Make("One");
        var two = Make("Two");
        host.Step();
        one.SetTrigger("Reload");
        host.Step();
        Assert.NotSame(one.GetBehaviour<RecordingState>(), two.GetBehaviour<RecordingState>());
        // Enter and the first update come in the same step.
        Assert.Equal(new[] { "enter Reloading", "update Reloading" }, one.GetBehaviour<RecordingState>()!.Calls);
        Assert.Empty(two.GetBehaviour<RecordingState>()!.Calls);
    }

    [Fact]
    public void Animation_event_calls_the_named_operation_once_per_loop_with_its_argument()
    {
        using var host = new HeadlessHost();
        var a = Make("Shotgun");
        var gun = a.Get<Shotgun>()!;
        host.Step();
        a.SetTrigger("Reload");
        host.Step();
        Assert.True(host.RunUntil(() => a.GetCurrentStateInfo(0).IsName("Idle"), 3));
        // three rounds to load, one shell per loop at mid-loop; the loop ends the frame the count reaches 0
        Assert.Equal(new[] { 1, 1, 1 }, gun.Shells);
        // One less than the shells: clicks fall at 0.9 and 1.9, and the state is left at about
        // 2.5, before the third.
        Assert.Equal(2, gun.Clicks.Count);
        Assert.All(gun.Clicks, c => Assert.Equal((0.75f, "metal", "Click"), c));
    }

    [Fact]
    public void Event_without_a_receiver_is_an_error_line()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Mute");
        var a = o.Add<Animator>();
        a.Controller = AnimatorController.Read(Controller, "Test/Shotgun");
        // Cleared after the controller is read, so the line found below comes from playing the
        // clip.
        Log.Clear();
        a.SetTrigger("Reload");
        // Just past the first InsertShell at 0.25 s, with no Shotgun on the object to take it.
        host.RunSeconds(0.3);
        Assert.Contains(Log.Lines, l => l.Text.Contains("InsertShell") && l.Text.Contains("no receiver"));
    }
}

/// A state behaviour with a designer value.
public sealed class CountingState : StateBehaviour
{
    /// <summary>
    /// Filled from the "step" key beside the behaviour's type in the controller; 1 holds when the
    /// data gives none.
    /// </summary>
    public int step = 1;
    public int total;
    protected internal override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) => total += step;
}
