/*
 * Drives an Animator from controller data in a headless host and checks states, clip time and the
 * poses of moved parts. Most tests build a small object tree, attach a controller read from inline
 * JSON or named by a resource path, set parameters, step the host and then read the animator back.
 * Parameter changes show up as state changes after the next step. RecordingState is created from
 * its name in the JSON, so its type name is part of the test data, and the state behaviour tests
 * use it too. Log and Animator.VisibilityTest are static, so tests that use them clear or reset
 * them.
 */
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Animation;

public class ControllerTests
{
    /// <summary>
    /// Position keys are [time, x, y, z]. The Fire clip moves the slide from z 0 to -1 in 0.5 s, so
    /// at rate 1 the slide's z is minus the state's normalised time; the tests below rely on that.
    /// Idle keys the slide at 0, which is what brings it back after a shot.
    /// </summary>
    const string WeaponController = """
    {
      "parameters": [
        { "name": "Fire", "type": "bool" },
        { "name": "Reload", "type": "trigger" },
        { "name": "FireRate", "type": "float", "default": 1 }
      ],
      "clips": {
        "Idle": { "length": 1, "loop": true, "tracks": [ { "path": "Slide", "position": [[0, 0, 0, 0]] } ] },
        "Fire": { "length": 0.5, "tracks": [ { "path": "Slide", "position": [[0, 0, 0, 0], [0.5, 0, 0, -1]] } ] },
        "Reload": { "length": 1 }
      },
      "layers": [ {
        "name": "Base", "default": "Idle",
        "states": [
          { "name": "Idle", "clip": "Idle", "tag": "Idle",
            "transitions": [ { "to": "Fire", "conditions": [ { "parameter": "Fire", "mode": "if" } ] } ] },
          { "name": "Fire", "clip": "Fire", "speedParameter": "FireRate", "behaviours": [ "RecordingState" ],
            "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0.1 } ] },
          { "name": "Reload", "clip": "Reload", "tag": "Busy",
            "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
        ],
        "anyState": [ { "to": "Reload", "conditions": [ { "parameter": "Reload", "mode": "if" } ] } ]
      } ]
    }
    """;

    static (Animator Animator, Transform Slide) Weapon()
    {
        var root = new SceneObject("Pistol");
        var slide = new SceneObject("Slide");
        // Clip tracks find their part by a path from the animator's object, so the slide has to be
        // a child named exactly "Slide".
        slide.Transform.SetParent(root.Transform, false);
        var animator = root.Add<Animator>();
        animator.Controller = AnimatorController.Read(WeaponController, "Test/Pistol");
        return (animator, slide.Transform);
    }

    /// <summary>
    /// Gives "" when the layer has no state yet, so a comparison fails with a readable message
    /// instead of a null reference.
    /// </summary>
    static string Current(Animator a) => a.GetCurrentStateInfo(0).State?.Name ?? "";

    [Fact]
    public void Name_ids_are_fixed_fnv1a_values()
    {
        // A pinned number: any change to the hash, even a consistent one, fails here. Ids are
        // case-sensitive, as the last check shows.
        Assert.Equal(248996601, AnimationHash.Of("Fire"));
        Assert.Equal(0, AnimationHash.Of(""));
        Assert.NotEqual(AnimationHash.Of("Reload"), AnimationHash.Of("reload"));
    }

    [Fact]
    public void Controller_from_data_moves_through_states_on_parameters_and_exit_times()
    {
        using var host = new HeadlessHost();
        var (a, slide) = Weapon();
        // The first step puts the layer into its default state; the checks on Idle depend on it.
        host.Step();
        Assert.Equal("Idle", Current(a));
        Assert.Equal(AnimationHash.Of("Idle"), a.GetCurrentStateInfo(0).TagHash);
        Assert.True(a.HasParameter("FireRate"));
        Assert.False(a.HasParameter("Zoom"));

        a.SetBool("Fire", true);
        // The transition from Idle to Fire has no duration, so one step is enough to make Fire the
        // current state with no fade between.
        host.Step();
        Assert.Equal("Fire", Current(a));
        // Lowered again so that the later return to Idle stays there; with Fire still set, Idle's
        // own transition would start another shot.
        a.SetBool("Fire", false);
        // Half of the 0.5 s clip puts the slide near -0.5. The range below stands for 0.225 s to
        // 0.3 s of clip time, which leaves room for the frame already stepped.
        host.RunSeconds(0.25);
        Assert.InRange(slide.LocalPosition.Z, -0.6f, -0.45f);   // the fire clip pulls the slide back over its length
        Assert.False(a.IsInTransition(0));

        // the exit time at the end of the fire clip starts a 0.1 s fade back to idle
        Assert.True(host.RunUntil(() => a.IsInTransition(0), 0.5));
        // During a fade the state being left is still the current one, and the target is reported
        // as the next state until the fade ends.
        Assert.Equal("Fire", Current(a));
        Assert.Equal("Idle", a.GetNextStateInfo(0).State?.Name);
        // Slightly longer than the 0.1 s fade, so the fade is over and Idle's key at 0 alone
        // places the slide.
        host.RunSeconds(0.12);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Idle", Current(a));
        Assert.Equal(0, slide.LocalPosition.Z, 3);

        // a faster fire rate shortens the fire state
        a.SetFloat("FireRate", 2);
        // At rate 2 the 0.5 s clip is through in 0.25 s. The 0.3 s limit below would run out
        // before the exit time at rate 1, so it proves that the speed parameter is used.
        a.SetBool("Fire", true);
        host.Step();
        a.SetBool("Fire", false);
        Assert.True(host.RunUntil(() => a.IsInTransition(0), 0.3));

        // a trigger from any state is used up by its transition
        host.RunSeconds(0.2);
        a.SetTrigger("Reload");
        host.Step();
        Assert.Equal("Reload", Current(a));
        // GetBool reads a trigger as a flag; false here means that the transition consumed it.
        // Left set, the any-state transition could fire again.
        Assert.False(a.GetBool("Reload"));
        Assert.True(a.GetCurrentStateInfo(0).IsTag("Busy"));
        // Reload lasts 1 s and leaves at exit time 1 without a fade, so 1.2 s allows for the clip
        // and a few frames.
        Assert.True(host.RunUntil(() => Current(a) == "Idle", 1.2));
    }

    [Fact]
    public void Play_switches_a_layer_at_a_normalised_time()
    {
        using var host = new HeadlessHost();
        var (a, slide) = Weapon();
        host.Step();
        // The last argument is a fraction of the clip, not seconds: 0.5 of 0.5 s is 0.25 s in,
        // where the slide stands at -0.5. The step after it may add a frame, hence the one-sided
        // ranges below.
        a.Play("Fire", 0, 0.5f);
        host.Step();
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(AnimationHash.Of("Fire"), info.NameHash);
        Assert.InRange(info.NormalizedTime, 0.5f, 0.6f);
        Assert.InRange(slide.LocalPosition.Z, -0.6f, -0.5f);
        // Length is in seconds, while NormalizedTime counts clip lengths. Loop is false because
        // the Fire clip leaves that key out of its data.
        Assert.Equal(0.5f, info.Length);
        Assert.False(info.Loop);

        a.Play(AnimationHash.Of("Base.Idle"));   // by full path id, layer found by the animator
        host.Step();
        Assert.Equal("Idle", Current(a));
    }

    [Fact]
    public void Damped_float_eases_toward_its_target_without_passing_it()
    {
        using var host = new HeadlessHost();
        var (a, _) = Weapon();
        // The parameter's default of 1 can be read before any step, and the loop needs no host
        // steps because the time step is passed to SetFloat.
        float previous = a.GetFloat("FireRate");
        for (int i = 0; i < 30; i++)
        {
            // Thirty calls of 1/60 s make 0.5 s, or 2.5 times the 0.2 s damping time. From 1
            // toward 3 the gap starts at 2, and the final check lets at most 0.2 of it remain.
            a.SetFloat("FireRate", 3, 0.2f, 1f / 60);
            float now = a.GetFloat("FireRate");
            // Checked on every call, so a single step backward or past 3 fails even if the final
            // value is right.
            Assert.True(now >= previous && now <= 3);
            previous = now;
        }
        Assert.InRange(previous, 2.8f, 3f);
    }

    [Fact]
    public void Swapping_the_controller_leaves_the_old_states_and_starts_the_new_one()
    {
        using var host = new HeadlessHost();
        var (a, _) = Weapon();
        a.SetBool("Fire", true);
        host.Step();
        // Fetched before the swap, because the new controller has no such behaviour to find.
        // Clearing the list drops the calls from entering Fire, so what is left comes from the
        // swap.
        var fire = a.GetBehaviour<RecordingState>()!;
        fire.Calls.Clear();
        a.Controller = AnimatorController.Read("""
            { "parameters": [ { "name": "Speed", "type": "float" } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Walk" } ] } ] }
            """, "Test/Walker");
        // The exit call arrives while the controller is being assigned; no step has run since
        // then.
        Assert.Equal(new[] { "exit Fire" }, fire.Calls);
        host.Step();
        // The layer names no default and Walk has no clip, yet Walk is started.
        Assert.Equal("Walk", Current(a));
        Assert.False(a.HasParameter("Fire"));
        Assert.True(a.HasParameter(AnimationHash.Of("Speed")));
    }

    [Fact]
    public void Bad_controller_data_is_reported_and_the_rest_loads()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        // Four separate faults: an unknown parameter type, a clip that the lookup passed last
        // answers with null, an unknown behaviour and a transition to a state that does not exist.
        var c = AnimatorController.Read("""
            { "parameters": [ { "name": "Go", "type": "colour" } ],
              "layers": [ { "name": "Base", "states": [
                { "name": "A", "clip": "Nowhere/Clip", "behaviours": [ "NoSuchBehaviour" ],
                  "transitions": [ { "to": "Missing", "conditions": [ { "parameter": "Go" } ] } ] },
                { "name": "B" } ] } ] }
            """, "Test/Broken", _ => null);
        Assert.NotNull(c);
        Assert.Equal(2, c!.Layers[0].States.Count);
        // A parameter of unknown type is dropped, not loaded with a fallback type.
        Assert.Empty(c.Parameters);
        // A lower bound, so further lines, such as one for the condition on the dropped parameter,
        // do not break the test.
        Assert.True(Log.ErrorCount >= 4);
        // Text that is not JSON gives null instead of an exception.
        Assert.Null(AnimatorController.Read("{ not json", "Test/Garbage"));
    }
}

/// Records its calls; used by the controllers of these tests.
public sealed class RecordingState : StateBehaviour
{
    /// <summary>
    /// Calls and Infos grow together, so equal indexes belong to the same call until a test clears
    /// one of them.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<AnimatorStateInfo> Infos = new();
    /// <summary>
    /// Written on enter, so -1 means that the state was not entered.
    /// </summary>
    public int Layer = -1;

    protected internal override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { Calls.Add("enter " + state.State!.Name); Infos.Add(state); Layer = layer; }
    protected internal override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) { Calls.Add("update " + state.State!.Name); Infos.Add(state); }
    protected internal override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { Calls.Add("exit " + state.State!.Name); Infos.Add(state); }
}

public class ControllerAssetTests
{
    sealed class Door : Behaviour
    {
        public readonly List<string> Opened = new();
        /// <summary>
        /// Private and called from nowhere in this code: the clip's event finds it by name and
        /// passes its text, so renaming it would cut the link.
        /// </summary>
        void OnOpened(string how) => Opened.Add(how);
    }

    [Fact]
    public void Controller_and_clip_load_from_resource_paths()
    {
        using var host = new HeadlessHost();
        var door = new SceneObject("Door");
        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(door.Transform, false);
        // Kept inactive while it is put together, so the animator and the listener first run with
        // the controller path and the hinge in place.
        door.SetActive(false);
        var a = door.Add<Animator>();
        // The lower-case property takes a resource path, while Controller takes a controller that
        // is already read. HasController below shows that the path was resolved.
        a.controller = "Animation/Tests/Door";
        var d = door.Add<Door>();
        door.SetActive(true);
        host.Step();
        Assert.True(a.HasController);
        a.SetTrigger("Open");
        host.RunSeconds(1.1);
        Assert.True(a.GetCurrentStateInfo(0).IsTag("Moving"));
        Assert.Equal(90, hinge.Transform.LocalEulerAngles.Y, 0);
        Assert.Equal(new[] { "open" }, d.Opened);   // a state that does not loop plays its end event once
        host.RunSeconds(0.5);
        Assert.Single(d.Opened);
    }
}

public class CullingTests
{
    /// <summary>
    /// The two flags are what must still happen while unseen: clip time advancing and parts being
    /// posed. The middle case keeps time without moving the hinge, and the last one stops both.
    /// </summary>
    [Theory]
    [InlineData(AnimatorCulling.AlwaysAnimate, true, true)]
    [InlineData(AnimatorCulling.CullUpdateTransforms, true, false)]
    [InlineData(AnimatorCulling.CullCompletely, false, false)]
    public void Unseen_animator_runs_as_its_culling_says(AnimatorCulling culling, bool timeRuns, bool partsMove)
    {
        using var host = new HeadlessHost();
        var door = new SceneObject("Door");
        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(door.Transform, false);
        var a = door.Add<Animator>();
        a.controller = "Animation/Tests/Door";
        a.culling = culling;
        // Static, so it replaces the visibility test for all animators; the finally block puts
        // null back even when an assertion fails.
        Animator.VisibilityTest = _ => false;
        try
        {
            a.Play("Opening", 0, 0);
            host.RunSeconds(0.5);
            Assert.False(a.IsVisible);
            // After 0.5 s a running state is well past 0.4 and a stopped one is still at 0, so the
            // same threshold decides both cases. The 30 degrees below work likewise for the hinge.
            Assert.Equal(timeRuns, a.GetCurrentStateInfo(0).NormalizedTime > 0.4f);
            Assert.Equal(partsMove, hinge.Transform.LocalEulerAngles.Y > 30);
        }
        finally { Animator.VisibilityTest = null; }
    }

    // Where a state keys nothing, a fade and a lighter layer blend from the part's rest pose.
    const string LayeredController = """
    {
      "parameters": [ { "name": "Reach", "type": "bool" } ],
      "clips": {
        "Still": { "length": 1, "loop": true },
        "Reach": { "length": 1, "loop": true, "tracks": [ { "path": "Arm", "position": [[0, 0, 2, 0]] } ] },
        "Turn": { "length": 1, "loop": true, "tracks": [ { "path": "Leg", "rotation": [[0, 0, 90, 0]] } ] }
      },
      "layers": [
        { "name": "Base", "default": "Still", "states": [
          { "name": "Still", "clip": "Still", "transitions": [ { "to": "Reach", "duration": 1, "conditions": [ { "parameter": "Reach" } ] } ] },
          { "name": "Reach", "clip": "Reach" } ] },
        { "name": "Upper", "weight": 0.5, "default": "Turn", "states": [ { "name": "Turn", "clip": "Turn" } ] }
      ]
    }
    """;

    [Fact]
    public void Fades_and_layers_blend_from_the_rest_pose_where_a_state_keys_nothing()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Figure");
        var arm = new SceneObject("Arm").Transform;
        arm.SetParent(root.Transform, false);
        // The rest pose is set before the animator is added and is not zero, so a blend from rest
        // can be told from a blend from the origin.
        arm.LocalPosition = new Vector3(0, 1, 0);
        var leg = new SceneObject("Leg").Transform;
        leg.SetParent(root.Transform, false);
        leg.LocalPosition = new Vector3(0, -1, 0);
        var a = root.Add<Animator>();
        a.Controller = AnimatorController.Read(LayeredController, "Test/Layered");
        // Takes the rotation angle from W. Abs makes q and -q, which are the same rotation, give
        // the same angle, and the clamp keeps rounding above 1 from turning Acos into NaN.
        static float Degrees(Quaternion q) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1)) * 180 / MathF.PI;

        host.Step();
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);   // keyed by no playing state: left at rest
        Assert.InRange(Degrees(leg.LocalRotation), 44.9f, 45.1f);   // half of the upper layer's turn over the rest

        a.SetBool("Reach", true);
        // Half of the 1 s fade from rest at y 1 to the key at y 2 gives 1.5. Blending from zero
        // would give about 1 and fail.
        host.RunSeconds(0.5);
        Assert.True(a.IsInTransition(0));
        Assert.InRange(arm.LocalPosition.Y, 1.4f, 1.6f);   // on the way from rest to the reach
        host.RunSeconds(0.6);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(new Vector3(0, 2, 0), arm.LocalPosition);
        // The upper layer still adds its 45 degrees: the fade on the base layer did not disturb
        // it.
        Assert.InRange(Degrees(leg.LocalRotation), 44.9f, 45.1f);
    }
}
