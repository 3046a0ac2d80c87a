using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// Cover nodes and the cover search, on a flat floor with low walls placed in code.
public class CoverTests
{
    // The enemy stands far down the -Z side.
    static readonly Vector3 Enemy = new(0, 0.5f, -20);

    static SceneObject Wall(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = centre;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    /// A node with a wall 1 m towards the enemy: hidden there, in sight 1 m higher.
    static CoverNodeScript Node(AIStage ai, float x, float z)
    {
        Wall(new Vector3(x, 0.5f, z - 1), new Vector3(1.5f, 1, 0.3f));
        var o = new SceneObject("Node");
        o.Transform.Position = new Vector3(x, 0.5f, z);
        return o.Add<CoverNodeScript>();
    }

    static CoverFinderScript Finder(Vector3 at)
    {
        var o = new SceneObject("Seeker");
        o.Transform.Position = at;
        return o.Add<CoverFinderScript>();
    }

    static Transform Point(Vector3 at)
    {
        var o = new SceneObject("Point");
        o.Transform.Position = at;
        return o.Transform;
    }

    [Fact]
    public void The_range_search_takes_the_nearest_node_in_range_and_one_out_of_range_only_when_none_is_within()
    {
        using var ai = new AIStage();
        var near = Node(ai, 3, 0);
        var far = Node(ai, -7, 0);
        var tooClose = Node(ai, 4, -12);   // 8.9 m from the enemy: inside the minimum of 10
        var finder = Finder(new Vector3(2, 0, -9));
        ai.Stage.Step();
        Assert.True(near.ValidCoverCheck(Enemy));

        var found = finder.FindCoverWithinCombatRange(Enemy, null);
        Assert.True(found.foundCover);
        Assert.Same(near, found.coverNodeScript);
        Assert.Equal(near.GetPosition(), found.hidingPosition);
        Assert.Equal(near.GetPosition() + Vector3.UnitY, found.firingPosition);
        Assert.Equal(near.GetPosition(), finder.lastCoverPos);

        // The nearest of all is out of range and loses while an in-range node is free; alone it wins.
        near.occupied = true;
        finder.ResetLastCoverPos();
        Assert.Same(far, finder.FindCoverWithinCombatRange(Enemy, null).coverNodeScript);
        far.occupied = true;
        finder.ResetLastCoverPos();
        Assert.Same(tooClose, finder.FindCoverWithinCombatRange(Enemy, null).coverNodeScript);

        // A node that no longer hides (switched off) is never taken; nothing else: no cover (no dynamic search here).
        tooClose.DeActivateNode();
        finder.shouldUseDynamicCover = false;
        Assert.False(finder.FindCoverWithinCombatRange(Enemy, null).foundCover);
    }

    [Fact]
    public void The_last_cover_and_nodes_far_from_a_defended_point_are_skipped()
    {
        using var ai = new AIStage();
        var only = Node(ai, 3, 0);
        var finder = Finder(new Vector3(0, 0, -6));
        finder.shouldUseDynamicCover = false;
        ai.Stage.Step();
        Assert.True(Physics.Linecast(only.GetPosition(), Enemy, 1, TriggerRule.Ignore), $"low {only.GetPosition()}");
        Assert.False(Physics.Linecast(only.GetSightNodePosition(), Enemy, 1, TriggerRule.Ignore), $"high {only.GetSightNodePosition()}");

        Assert.Same(only, finder.FindCoverWithinCombatRange(Enemy, null).coverNodeScript);
        // Chosen last time: the range search passes it over, the random one does not.
        Assert.False(finder.FindCoverWithinCombatRange(Enemy, null).foundCover);
        Assert.Same(only, finder.FindRandomCover(Enemy, null).coverNodeScript);

        finder.ResetLastCoverPos();
        Assert.False(finder.FindCoverWithinCombatRange(Enemy, Point(new Vector3(30, 0, 0))).foundCover);
        Assert.False(finder.FindRandomCover(Enemy, Point(new Vector3(30, 0, 0))).foundCover);
        Assert.Same(only, finder.FindCoverWithinCombatRange(Enemy, Point(new Vector3(10, 0, 0))).coverNodeScript);
    }

    [Fact]
    public void The_ray_search_finds_a_spot_a_metre_before_a_hiding_wall_and_nothing_in_the_open()
    {
        using var ai = new AIStage();
        Wall(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var finder = Finder(new Vector3(0, 0.5f, 0));
        ai.Stage.Step();
        var enemy = new Vector3(20, 0.5f, 0);
        Assert.False(finder.FindRaycastDynamicCover(enemy, null).foundCover);

        // A wall 3 m off between the seeker and the enemy.
        Wall(new Vector3(3, 0.5f, 0), new Vector3(0.3f, 1, 0.6f));
        ai.Stage.Step();
        var found = finder.FindRaycastDynamicCover(enemy, null);
        Assert.True(found.foundCover);
        Assert.True(found.isDynamicCover);
        Assert.Null(found.coverNodeScript);
        Assert.True(Vector3.Distance(new Vector3(1.85f, 0.1f, 0), found.hidingPosition) < 0.02f, $"{found.hidingPosition}");
        Assert.Equal(found.hidingPosition + new Vector3(0, 1.5f, 0), found.firingPosition);
        Assert.Equal(found.hidingPosition, finder.lastCoverPos);
    }

    [Fact]
    public void An_advanced_node_is_unsafe_against_an_enemy_within_its_angle_and_safe_behind_its_wall()
    {
        using var ai = new AIStage();
        var node = Node(ai, 0, 0);
        ai.Stage.Step();
        // The facing chose the wall: backward, towards the enemy.
        Assert.Equal(-Vector3.UnitZ, node.advancedCoverDirection);
        Assert.True(node.CheckForSafety(Enemy));

        // Flanked: an enemy on the open side is within the angle, and sees the node besides.
        Assert.False(node.CheckForSafety(new Vector3(0, 0.5f, 20)));
        node.advancedCoverDirection = Vector3.Normalize(node.GetSightNodePosition() - Enemy);
        Assert.False(node.CheckForSafety(Enemy));
        node.isAdvancedCover = false;
        Assert.True(node.CheckForSafety(Enemy));
    }

    [Fact]
    public void The_best_cover_point_is_the_nearest_that_faces_away_from_the_target()
    {
        using var ai = new AIStage();
        SceneObject P(Vector3 at, float yaw)
        {
            var o = new SceneObject("CoverPoint");
            o.Transform.Position = at;
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
            o.Add<CoverPoint>();
            return o;
        }
        var facing = P(new Vector3(0, 0, 2), 180);   // looks back at the target at -Z
        var away = P(new Vector3(0, 0, 5), 0);
        ai.Stage.Step();
        Assert.Same(facing, CoverPoint.GetNearestPoint(Vector3.Zero)!.Object);
        Assert.Same(away, CoverPoint.GetNearestBestPoint(Vector3.Zero, new Vector3(0, 0, -10))!.Object);
        facing.SetActive(false);
        away.SetActive(false);
        Assert.Null(CoverPoint.GetNearestPoint(Vector3.Zero));
    }
}
