/*
 * Checks the IK pass, in which listeners set look, hand and bone targets that are laid over the
 * animated pose. A test stores its wishes in the figure's Looker, steps the host and reads the
 * transforms. During the step the clip poses the figure, the animator calls OnAnimatorIK on the
 * listeners, and the goals they set are solved. Goals are handed over inside the pass, so a wish
 * has to stay in the Looker for as many steps as it should last.
 */
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Animation;

public class IKTests
{
    /// <summary>
    /// The layer asks for the IK pass with "ik". The clip keys the head at zero rotation, which
    /// resets it each frame before the look is applied.
    /// </summary>
    const string Controller = """
    { "layers": [ { "name": "Base", "ik": true, "states": [ { "name": "Stand", "clip": "Stand" } ] } ],
      "clips": { "Stand": { "length": 1, "loop": true, "tracks": [ { "path": "Body/Chest/Neck/Head", "rotation": [[0, 0, 0, 0]] } ] } } }
    """;

    /// Body with chest, neck and head stacked up, and a right arm of two 0.3 m parts hanging from the chest.
    static SceneObject Figure()
    {
        // World heights add up to chest 1.3, neck 1.6 and head 1.7 m, with the shoulder at (0.2,
        // 1.55, 0). The part names matter: the clip path and the Find calls use them, and no bone
        // map is given to the animator.
        var root = new SceneObject("Guard");
        var body = Part("Body", root, new Vector3(0, 1, 0));
        var chest = Part("Chest", body, new Vector3(0, 0.3f, 0));
        var neck = Part("Neck", chest, new Vector3(0, 0.3f, 0));
        Part("Head", neck, new Vector3(0, 0.1f, 0));
        var upper = Part("RightUpperArm", chest, new Vector3(0.2f, 0.25f, 0));
        upper.LocalRotation = Rotations.Euler(0, 0, 0);
        var lower = Part("RightLowerArm", upper, new Vector3(0, -0.3f, 0));
        Part("RightHand", lower, new Vector3(0, -0.3f, 0));
        root.Add<Animator>().Controller = AnimatorController.Read(Controller, "Test/Figure");
        root.Add<Looker>();
        return root;
    }

    static Transform Part(string name, SceneObject parent, Vector3 at) => Part(name, parent.Transform, at);

    static Transform Part(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// Turns the test's wishes into animator calls during the pass. A null field asks for nothing,
    /// and the fields are read again in each pass, so a test can change them between steps.
    /// </summary>
    sealed class Looker : Behaviour, IAnimatorIKListener
    {
        public Vector3? LookAt, HandGoal;
        public Quaternion? ChestTurn;
        public float Clamp;
        public int Passes;
        public void OnAnimatorIK(int layer)
        {
            Passes++;
            var a = Get<Animator>()!;
            // The second weight is the body's; at 0 the look is left to the head, and the chest
            // stays free for the bone rotation test.
            if (LookAt is { } p) { a.SetLookAtPosition(p); a.SetLookAtWeight(1, 0, 1, 0, Clamp); }
            if (HandGoal is { } g) { a.SetIKPosition(IKGoal.RightHand, g); a.SetIKPositionWeight(IKGoal.RightHand, 1); }
            // Set twice on purpose: the later call has to replace the earlier one. If they added
            // up, the chest would turn 80 degrees instead of 40 and the test would fail.
            if (ChestTurn is { } q) { a.SetBoneLocalRotation(FigureBone.Chest, q); a.SetBoneLocalRotation(FigureBone.Chest, q); }
        }
    }

    // Adds a second listener during its first IK pass and switches the first one off during its own.
    sealed class Adder : Behaviour, IAnimatorIKListener
    {
        public int Passes;
        public void OnAnimatorIK(int layer)
        {
            Passes++;
            // The check keeps it to one Second, however many passes run.
            if (Get<Second>() == null) Object.Add<Second>();
        }
    }

    sealed class Second : Behaviour, IAnimatorIKListener
    {
        public int Passes;
        public void OnAnimatorIK(int layer)
        {
            Passes++;
            // Looker stands earlier in the list, so it has already had its second call when it is
            // switched off here; the effect shows from the third pass on.
            if (Passes == 2) Get<Looker>()!.Enabled = false;
        }
    }

    [Fact]
    public void Listeners_added_or_switched_off_during_an_ik_pass_take_part_as_the_components_stand()
    {
        using var host = new HeadlessHost();
        var guard = Figure();
        var adder = guard.Add<Adder>();
        host.Step();
        // added by a listener before it in the list: called in the same pass
        var second = guard.Get<Second>()!;
        // Counts are in the order Looker, Adder, Second, and one step makes one pass.
        Assert.Equal((1, 1, 1), (guard.Get<Looker>()!.Passes, adder.Passes, second.Passes));
        host.Step();
        host.Step();
        // switched off in the second pass (after its own call there): not called in the third
        Assert.Equal((2, 3, 3), (guard.Get<Looker>()!.Passes, adder.Passes, second.Passes));
        // Removing the component that added Second must not take Second with it: its count goes on
        // to 4, while the removed adder's stays at 3.
        EngineObject.DestroyNow(adder);
        host.Step();
        Assert.Equal((2, 3, 4), (guard.Get<Looker>()!.Passes, adder.Passes, second.Passes));
    }

    /// <summary>
    /// Unsigned angle in degrees. The clamp stops rounding from pushing the dot product past 1,
    /// where Acos gives NaN. Neither vector may be zero, as it could not be normalised.
    /// </summary>
    static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * Rotations.Rad2Deg;

    [Fact]
    public void Look_at_turns_the_head_toward_the_target_after_the_animation()
    {
        using var host = new HeadlessHost();
        var guard = Figure();
        var head = guard.Transform.Find("Body/Chest/Neck/Head")!;
        // Seen from the head at (0, 1.7, 0) this lies about 72 degrees round to the side, so a
        // head left in its animated pose fails clearly.
        var target = new Vector3(3, 2, 1);
        guard.Get<Looker>()!.LookAt = target;
        host.Step();
        Assert.Equal(1, guard.Get<Looker>()!.Passes);
        Assert.True(Angle(head.Forward, target - head.Position) < 1f);
        Assert.Same(head, guard.Get<Animator>()!.GetBoneTransform(FigureBone.Head));

        // the clip puts the head back each frame; with no look the head faces ahead again
        guard.Get<Looker>()!.LookAt = null;
        host.Step();
        Assert.True(Angle(head.Forward, Vector3.UnitZ) < 0.01f);
    }

    // Set in a pass (twice here), a part's rotation is laid over the solved pose in that pass only.
    [Fact]
    public void Bone_rotation_set_in_a_pass_holds_for_that_pass()
    {
        using var host = new HeadlessHost();
        var guard = Figure();
        var chest = guard.Transform.Find("Body/Chest")!;
        var looker = guard.Get<Looker>()!;
        var turn = Rotations.Euler(0, 40, 0);
        looker.ChestTurn = turn;
        looker.LookAt = new Vector3(-3, 2, 1);   // the look turns the head, not the chest (no body weight)
        host.Step();
        // A dot product above 0.99999 means that the two rotations differ by about half a degree
        // at most.
        Assert.True(Quaternion.Dot(chest.LocalRotation, turn) > 0.99999f, $"chest at {chest.LocalEulerAngles}");
        looker.ChestTurn = null;
        host.Step();
        // No track keys the chest, so this shows that it goes back to its rest rotation when a
        // pass does not set it.
        Assert.True(Quaternion.Dot(chest.LocalRotation, Quaternion.Identity) > 0.99999f, $"chest at {chest.LocalEulerAngles}");
        looker.ChestTurn = turn;
        host.Step();
        Assert.True(Quaternion.Dot(chest.LocalRotation, turn) > 0.99999f, $"chest at {chest.LocalEulerAngles}");
    }

    [Fact]
    public void Look_at_clamp_limits_the_turn_from_the_animated_facing()
    {
        using var host = new HeadlessHost();
        var guard = Figure();
        var head = guard.Transform.Find("Body/Chest/Neck/Head")!;
        var looker = guard.Get<Looker>()!;
        // The target asks for a turn of 180 degrees, and the clamp of 0.5 allows half of that. The
        // head may go to either side, since Angle has no sign.
        looker.LookAt = head.Position - new Vector3(0, 0, 5);   // straight behind
        looker.Clamp = 0.5f;
        host.Step();
        Assert.InRange(Angle(head.Forward, Vector3.UnitZ), 89f, 91f);
    }

    [Fact]
    public void Hand_goal_within_reach_is_reached()
    {
        using var host = new HeadlessHost();
        var guard = Figure();
        var hand = guard.Transform.Find("Body/Chest/RightUpperArm/RightLowerArm/RightHand")!;
        var shoulder = guard.Transform.Find("Body/Chest/RightUpperArm")!.Position;
        // About 0.42 m from the shoulder, within the 0.6 m that the two arm parts reach together.
        var goal = shoulder + new Vector3(0.1f, 0.1f, 0.4f);
        guard.Get<Looker>()!.HandGoal = goal;
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, goal) < 0.01f);
        // a goal out of reach gets the arm stretched toward it
        var far = shoulder + new Vector3(0, 0, 2);
        guard.Get<Looker>()!.HandGoal = far;
        host.Step();
        // The arm may end up to 1 cm short of straight but not longer than its 0.6 m, so the parts
        // are turned and not stretched.
        Assert.InRange(Vector3.Distance(hand.Position, shoulder), 0.59f, 0.6f);
        Assert.True(Angle(hand.Position - shoulder, far - shoulder) < 1f);
    }
}
