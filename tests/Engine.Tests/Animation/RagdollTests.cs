/*
 * Checks the handover of a figure between its animator and physics. While animated, the bodies are
 * kinematic and follow the clip; GoLimp frees them with the speed their parts had, and
 * BlendToAnimation leads them back to the clip's pose over a given time. A host step has to run
 * before GoLimp, as the speeds are measured against the pose of the previous frame. Figure builds
 * the ground and the guard for both tests.
 */
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Animation;

public class RagdollTests
{
    /// <summary>
    /// The hips are keyed at y 1, which is the height the figure must come back to after the fall.
    /// The left arm swings from 10 to -10 degrees, so the figure is not in one fixed pose.
    /// </summary>
    const string Controller = """
    { "layers": [ { "name": "Base", "states": [ { "name": "Stand", "clip": "Stand" } ] } ],
      "clips": { "Stand": { "length": 1, "loop": true, "tracks": [
        { "path": "Hips", "position": [[0, 0, 1, 0]], "rotation": [[0, 0, 0, 0]] },
        { "path": "Hips/Spine/Chest/LeftUpperArm", "rotation": [[0, 0, 0, 10], [1, 0, 0, -10]] } ] } } }
    """;

    /// A standing figure of parts: hips at 1 m, trunk and head above, arms from the chest, legs from the hips.
    static (SceneObject Root, Transform Hips) Figure()
    {
        var ground = new SceneObject("Ground");
        // The box is 1 m thick and centred at -0.5, so its top, the floor, is at y 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(20, 1, 20);

        var root = new SceneObject("Guard");
        // Inactive until all parts, the animator and the ragdoll are there, so that they start on
        // a complete figure.
        root.SetActive(false);
        var hips = Part("Hips", root.Transform, new Vector3(0, 1, 0));
        var spine = Part("Spine", hips, new Vector3(0, 0.15f, 0));
        var chest = Part("Chest", spine, new Vector3(0, 0.2f, 0));
        Part("Head", chest, new Vector3(0, 0.3f, 0));
        // x mirrors the offsets: left parts get negative x. Four parts a side and four in the
        // trunk and head make the 12 bodies counted below.
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Part(side + "UpperArm", chest, new Vector3(0.2f * x, 0.2f, 0));
            Part(side + "LowerArm", upperArm, new Vector3(0, -0.28f, 0));
            var upperLeg = Part(side + "UpperLeg", hips, new Vector3(0.1f * x, -0.05f, 0));
            Part(side + "LowerLeg", upperLeg, new Vector3(0, -0.45f, 0));
        }
        root.Add<Animator>().Controller = AnimatorController.Read(Controller, "Test/Standing");
        root.Add<Ragdoll>();
        root.SetActive(true);
        return (root, hips);
    }

    // Each body falls with its own part's speed over the last frame, whichever order the parts are listed in.
    [Fact]
    public void Going_limp_keeps_the_speed_each_part_had_over_the_last_frame()
    {
        using var host = new HeadlessHost();
        var (root, _) = Figure();
        host.Step();
        var ragdoll = root.Get<Ragdoll>()!;
        var step = new Vector3(0.05f, 0, 0);
        for (int i = 0; i < 3; i++) { root.Transform.Position += step; host.Step(); }
        // the figure turns as it moves: parts away from the turning axis move further
        root.Transform.SetPositionAndRotation(root.Transform.Position + step, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f));
        // The expected speeds are measured by hand: read the bodies at the new pose, move the root
        // back to where the last step left it, read again, then restore the new pose. The
        // difference is how far each body moved in this frame.
        var expected = ragdoll.Bodies().Select(b => b.Transform.Position).ToList();
        root.Transform.SetPositionAndRotation(root.Transform.Position - step, Quaternion.Identity);
        var before = ragdoll.Bodies().Select(b => b.Transform.Position).ToList();
        // Has to be restored before GoLimp, which compares the current pose with the last frame's.
        // Left in the old pose, the bodies would get no speed.
        root.Transform.SetPositionAndRotation(root.Transform.Position + step, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f));

        // No step follows before the velocities are read, so gravity and the joints have not
        // changed them yet.
        ragdoll.GoLimp();
        var bodies = ragdoll.Bodies();
        for (int i = 0; i < bodies.Count; i++)
        {
            // Distance over one frame's time. The turn of 0.1 rad moves a part 0.2 m from the axis
            // about 2 cm beyond the common step, so one speed shared by all bodies would fail.
            var want = (expected[i] - before[i]) / host.FrameDelta;
            Assert.True(Vector3.Distance(bodies[i].Velocity, want) < 1e-3f, $"{bodies[i].Name}: {bodies[i].Velocity} against {want}");
        }
    }

    static Transform Part(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    [Fact]
    public void Figure_goes_limp_falls_on_its_joints_and_blends_back_to_the_animation()
    {
        using var host = new HeadlessHost();
        var (root, hips) = Figure();
        host.Step();
        var ragdoll = root.Get<Ragdoll>()!;
        var bodies = ragdoll.Bodies();
        Assert.Equal(12, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.Same(hips.Object, bodies[0].Object);   // parents first
        var chest = root.Transform.Find("Hips/Spine/Chest")!;
        var arm = chest.Find("LeftUpperArm")!;
        // Taken while still animated, about 0.28 m; it is the reference for whether the joint
        // holds during the fall.
        float armToChest = Vector3.Distance(arm.Position, chest.Position);

        ragdoll.GoLimp();
        // The animator has to be off while limp, or the clip would pose the parts against the
        // physics.
        Assert.False(root.Get<Animator>()!.Enabled);
        host.RunSeconds(2);
        Assert.True(ragdoll.IsLimp);
        // From 1 m, a drop below 0.6 shows that the figure collapsed and did not stay standing on
        // its legs.
        Assert.True(hips.Position.Y < 0.6f, $"hips at {hips.Position}");
        Assert.InRange(Vector3.Distance(arm.Position, chest.Position), armToChest - 0.05f, armToChest + 0.05f);   // the joint holds

        ragdoll.BlendToAnimation(0.5f);
        host.RunSeconds(0.25);
        Assert.True(ragdoll.IsBlending);
        // Halfway through the 0.5 s blend: the upper bound rules out a jump straight to the clip's
        // 1 m, the lower one hips that still lie on the floor.
        Assert.InRange(hips.Position.Y, 0.3f, 0.99f);   // on the way back
        // Brings the total to 0.6 s, past the end of the blend.
        host.RunSeconds(0.35);
        Assert.False(ragdoll.IsBlending);
        Assert.True(root.Get<Animator>()!.Enabled);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.True(Vector3.Distance(hips.Position, new Vector3(0, 1, 0)) < 0.01f, $"hips at {hips.Position}");
        // Hips 1, spine 0.15 and chest 0.2 add up to 1.35, so the trunk is back in its built shape
        // and not just the hips in place.
        Assert.True(Vector3.Distance(chest.Position, new Vector3(0, 1.35f, 0)) < 0.01f, $"chest at {chest.Position}");
    }
}
