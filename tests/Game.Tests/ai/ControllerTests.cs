/*
 * Exercises the AI controller's register of targets, its range and team queries, and the alerts
 * and sounds it sends out. Each test opens an AIStage, places characters at chosen distances and
 * calls the stage's Controller directly. Queries answer within the call, but an alert or a sound
 * shows in a character's Brain only later, so those tests step the stage before they look.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

public class ControllerTests
{
    [Fact]
    public void A_target_registered_twice_keeps_one_number_and_one_entry()
    {
        using var ai = new AIStage();
        var t = ai.Target("T", 1, Vector3.Zero);
        // Taken after the stage has registered the target, so the second AddTarget below has to
        // leave the number as it is.
        int count = ai.Controller.GetCurrentTargets().Count;
        Assert.Equal(t.GetUniqueID(), ai.Controller.AddTarget(1, t.Transform, t));
        Assert.Equal(count, ai.Controller.GetCurrentTargets().Count);
        // Switching the object off takes the target out of GetTarget at once: no frame is stepped
        // in between.
        t.Object.SetActive(false);
        Assert.Null(ai.Controller.GetTarget(t));
    }

    [Fact]
    public void A_target_exactly_at_the_radius_is_found_but_not_alerted()
    {
        using var ai = new AIStage();
        var edge = ai.Target("Edge", 1, new Vector3(0, 0, 10), brain: true);
        var inside = ai.Target("Inside", 1, new Vector3(0, 0, 9.9f), brain: true);
        var found = new List<Target>();
        // A null team list filters nobody out. The expected order is edge, then inside, although
        // inside is nearer, so the result is not sorted by distance.
        ai.Controller.GetCurrentTargetsInRange(null, found, Vector3.Zero, 10, null);
        Assert.Equal(new[] { edge, inside }, found.Select(t => t.targetScript));

        ai.Controller.CreateAlert(Vector3.Zero, 10);
        Assert.Null(inside.Brain!.currentBehaviour);   // a frame later
        ai.Stage.Step();
        Assert.IsType<AlertAndCheck>(inside.Brain!.currentBehaviour);
        Assert.Null(edge.Brain!.currentBehaviour);
    }

    [Fact]
    public void Alerts_reach_the_listed_teams_only_and_leave_an_engaging_character_alone()
    {
        // seeded: a sight check drawn to come within the first frame would find no enemy and end the engagement
        using var draws = new SeededDraws();
        using var ai = new AIStage();
        var listed = ai.Target("Listed", 1, new Vector3(0, 0, 3), brain: true);
        var other = ai.Target("Other", 0, new Vector3(0, 0, 3), brain: true);   // a friend: nobody sees an enemy
        var busy = ai.Target("Busy", 1, new Vector3(3, 0, 0), brain: true);
        // Busy is on the listed team and only 3 m from the alert, so nothing but the engagement
        // can keep it out of AlertAndCheck.
        busy.Brain!.StartEngage();
        // Listed and Other stand on the same spot, which leaves the team as the only difference
        // between them.
        ai.Controller.CreateAlert(Vector3.Zero, 10, new List<int> { 1 });
        ai.Stage.Step();
        Assert.IsType<AlertAndCheck>(listed.Brain!.currentBehaviour);
        Assert.Null(other.Brain!.currentBehaviour);
        Assert.Null(busy.Brain!.currentBehaviour);
    }

    [Fact]
    public void A_hidden_target_is_in_no_query_yet_still_hears_sounds()
    {
        using var ai = new AIStage();
        var hidden = ai.Target("Hidden", 1, new Vector3(2, 0, 0), brain: true);
        hidden.SetInactive();
        var ids = new List<int> { 1 };
        var found = new List<Target>();
        ai.Controller.GetCurrentTargetsInRange(ids, found, Vector3.Zero, 50, null);
        Assert.Empty(found);
        ai.Controller.GetCurrentTargetsWighIDs(ids, found, null);
        Assert.Empty(found);
        Assert.Empty(ai.Controller.GetCurrentAIsWithIDs(ids));
        Assert.Empty(ai.Controller.GetCurrentAIsWithinRadius(ids, 50, Vector3.Zero));
        Assert.False(ai.Controller.TargetOnTeamsInRadius(ids, 50, Vector3.Zero));
        ai.Controller.CreateAlert(Vector3.Zero, 50);
        ai.Stage.Step();
        Assert.Null(hidden.Brain!.currentBehaviour);

        // The sound lies 1 m from the hidden character, well within its radius of 5, and the
        // predicate turns nobody down.
        ai.Controller.CreateSound(new Vector3(1, 0, 0), 5, _ => true);
        ai.Stage.Step(2);
        Assert.Equal(new Vector3(1, 0, 0), hidden.Brain!.lastHeardNoisePos);
    }

    [Fact]
    public void The_nearest_parkour_link_is_found_however_far_and_near_cover_spots_count_as_one()
    {
        using var ai = new AIStage();
        Assert.False(ai.Controller.GetClosestParkourLink(Vector3.Zero, out _));
        var link = new SceneObject("Link").Add<TacticalNavLink>();
        link.position = new Vector3(100, 0, 0);
        ai.Controller.AddParkourLink(link);
        Assert.True(ai.Controller.GetClosestParkourLink(Vector3.Zero, out var found));
        Assert.Same(link, found);
        ai.Controller.AddACoverSpot(Vector3.Zero);
        // The limit of 3 m is exclusive: 2.9 m from the stored spot still counts as used, exactly
        // 3 m does not.
        Assert.True(ai.Controller.isDynamicCoverSpotCurrentlyUsed(new Vector3(2.9f, 0, 0)));
        Assert.False(ai.Controller.isDynamicCoverSpotCurrentlyUsed(new Vector3(3, 0, 0)));
    }
}
