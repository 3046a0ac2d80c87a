/*
 * Tests helpers that depend on a running world: line of sight through physics, a state behaviour
 * that feeds random integers to an Animator, and a component that looks up the collider on its own
 * object. The scenes are built by hand in a HeadlessHost and stepped before the results are read.
 */
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class WorldHelperTests
{
    static SceneObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        // World position is set after parenting, so the box ends up at the given point whatever
        // the parent's own position is.
        o.Transform.Position = position;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    [Fact]
    public void Line_of_sight_is_clear_or_ends_on_the_targets_own_hierarchy()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var body = Box("Body", new Vector3(0, 0, 10), Vector3.One, target.Transform);
        var nested = new SceneObject("Nested");
        nested.Transform.SetParent(target.Transform, false);
        // The step comes before the first query so that physics has taken in the new colliders;
        // the wall below gets one for the same reason.
        host.Step();

        Assert.True(zu_3DUtility.InLineOfSight(Vector3.Zero, target.Transform, Vector3.Zero, ~0));      // its own collider, seen from its root
        Assert.False(zu_3DUtility.InLineOfSight(Vector3.Zero, nested.Transform, Vector3.Zero, ~0));     // a child target that is no root
        // The offset moves the aim to (0, 5, 10). At the body's front, z = 9.5, the ray is at a
        // height of 4.75, far above the box's top at 0.5.
        Assert.True(zu_3DUtility.InLineOfSight(Vector3.Zero, target.Transform, new Vector3(0, 5, 0), ~0)); // nothing on the way up there

        Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f));
        host.Step();
        // The wall stands at z = 5 and does not belong to the target's hierarchy, so hitting it
        // first blocks the view.
        Assert.False(zu_3DUtility.InLineOfSight(Vector3.Zero, target.Transform, Vector3.Zero, ~0));
        Assert.NotNull(body);
    }

    /// <summary>
    /// The default of -1 lies outside the range that is drawn, so an update that failed to write
    /// the integer would show up in the set of values seen.
    /// </summary>
    const string Controller = """
    {
      "parameters": [ { "name": "Variant", "type": "int", "default": -1 } ],
      "clips": { "Idle": { "length": 1, "loop": true } },
      "layers": [ { "name": "Base", "states": [
        { "name": "Idle", "clip": "Idle", "behaviours": [ { "type": "GenerateRandomIntStateMachineBehaviour", "max": 3, "intName": "Variant" } ] } ] } ]
    }
    """;

    [Fact]
    public void A_random_state_feeds_its_integer_below_its_maximum_on_every_update()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject("Monster").Add<Animator>();
        animator.Controller = AnimatorController.Read(Controller, "Test/Variants");
        var seen = new HashSet<int>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            seen.Add(animator.GetInteger("Variant"));
        }
        // The maximum of 3 is exclusive. With 120 draws, missing one of the three values is
        // practically impossible.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());

        Assert.True(AnimatorExtension.HasParameter(animator, AnimationHash.Of("Variant")));
        Assert.False(AnimatorExtension.HasParameter(animator, AnimationHash.Of("Fire")));
        // Setting a trigger that the controller does not define reports false and does not throw.
        Assert.False(animator.TrySetTrigger(AnimationHash.Of("Fire")));
    }

    [Fact]
    public void A_framework_component_finds_the_collider_beside_it()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Motor");
        var collider = o.Add<CapsuleCollider>();
        // The collider is added first, so it is already there when the camera looks for one;
        // without any, Collider is null.
        var camera = o.Add<PresetCamera>();
        Assert.Same(collider, camera.Collider);
        Assert.Null(new SceneObject("Bare").Add<PresetCamera>().Collider);
    }
}
