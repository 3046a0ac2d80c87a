/*
 * Runs the calmer behaviours of a single brain: alert, patrol and noise investigation. Each test
 * builds a PeaceStage, installs a behaviour as override or idle behaviour, lets stage time pass
 * and reads the brain's flags, target or position. An override ends by itself and leaves
 * currentBehaviour, while a patrol keeps cycling through nodes that a PatroolPath gave the brain.
 */
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.peace;

public class IdleBehaviourTests
{
    /// <summary>
    /// Starts the alert directly as an override, without a noise or an enemy. The brain must
    /// already be active, since GetBehaviour has to find its AlertAndCheck.
    /// </summary>
    static AlertAndCheck Alert(BaseScript brain)
    {
        var alert = brain.GetBehaviour<AlertAndCheck>()!;
        brain.SetOverrideBehaviour(alert);
        return alert;
    }

    [Fact]
    public void An_alert_without_running_stands_as_an_obstacle_for_its_time_and_an_unarmed_character_does_not_engage()
    {
        using var stage = new PeaceStage();
        var controller = TacticalBodyStage.Controller(TacticalBodyStage.WalkParameters, ("Idle", "Move", Array.Empty<(string, string)>()));
        var anim = stage.Body.Character("A", Vector3.Zero, controller, o =>
        {
            var hands = new SceneObject("Hands");
            hands.Transform.SetParent(o.Transform.GetChild(0), false);
            o.Get<AnimationScript>()!.weaponHandler = hands.Add<WeaponStateHandler>();
            // Without running, the character holds its place, and its NavAgent is switched off for
            // as long as the alert lasts.
            o.Get<BaseScript>()!.runOnAlert = false;
        });
        var brain = anim.myBaseScript!;
        var agent = brain.Get<NavAgent>()!;
        Alert(brain);
        // Still alerted after 14 s and calm by 15.5 s, so the alert has to end between the two
        // readings, and the agent must come back with it.
        stage.Run(14);
        Assert.True(brain.IsAlerted);
        Assert.False(brain.engaging);
        Assert.False(agent.Enabled);
        stage.Run(1.5);
        Assert.False(brain.IsAlerted);
        Assert.True(agent.Enabled);
    }

    [Fact]
    public void A_running_alert_wanders_then_walks_back_to_where_it_found_the_character()
    {
        using var stage = new PeaceStage();
        // The start lies off the origin, so a character that walked back to the world's zero point
        // would fail the last checks.
        var brain = stage.Character("A", new Vector3(2, 0, 2), setUp: o =>
        {
            var b = o.Get<BaseScript>()!;
            b.alertTime = 4;
            b.wanderDiameter = 16;
        });
        // the wander's points from a sequence of their own, the same walk in every run (unseeded, one run of the
        // whole suite saw the character never leave its place)
        var dice = new Random(3);
        // PeaceStage sets no draw here, but its Dispose clears this one, so the sequence does not
        // leak into the next test.
        TacticalDice.Fixed = () => dice.NextSingle();
        var alert = Alert(brain);
        var start = brain.Transform.Position;
        float farthest = 0;
        // The condition also samples: it updates the farthest distance each time it is evaluated,
        // which catches the outward walk although the character is back at the end.
        Assert.True(stage.RunUntil(() =>
        {
            farthest = MathF.Max(farthest, Vector3.Distance(brain.Transform.Position, start));
            return !brain.IsAlerted;
        }, 30));
        Assert.True(farthest > 1, $"wandered {farthest} m");
        Assert.True(Vector3.Distance(brain.Transform.Position, start) < 1.5f);
        Assert.Equal(start, alert.initialPosition);
    }

    [Fact]
    public void A_patrol_visits_three_nodes_in_order_and_starts_again_with_the_first()
    {
        using var stage = new PeaceStage();
        var nodes = new[]
        {
            PeaceStage.Point("N0", new Vector3(5, 0, 0)).Transform,
            PeaceStage.Point("N1", new Vector3(5, 0, 5)).Transform,
            PeaceStage.Point("N2", new Vector3(0, 0, 5)).Transform,
        };
        var brain = stage.Character("Guard", Vector3.Zero, setUp: o =>
        {
            var b = o.Get<BaseScript>()!;
            b.closeEnoughToPatrolNodeDist = 1;
            b.minPatroolDelay = b.maxPatroolDelay = 0;
        });
        var route = new SceneObject("Route");
        // The route stays inactive while its children and its list are filled, because it hands
        // out the points when it is activated.
        route.SetActive(false);
        foreach (var n in nodes) n.SetParent(route.Transform, true);
        route.Add<PatroolPath>().aiToPatrol.Add(brain);
        route.SetActive(true);
        // The brain holds the very array of the path, not a copy, so a change to one is seen by
        // the other.
        Assert.Same(route.Get<PatroolPath>()!.points, brain.patrolNodes);

        var patrol = brain.GetBehaviour<Patrol>()!;
        brain.SetIdleBehaviour(patrol);
        var visited = new List<Vector3>();
        Assert.True(stage.RunUntil(() =>
        {
            var t = patrol.TargetVector;
            // Only a change of target is recorded, so a node walked towards for many steps counts
            // once. Five entries are the starting place and four nodes, the fourth being N0 again.
            if (visited.Count == 0 || visited[^1] != t) visited.Add(t);
            return visited.Count >= 5;
        }, 30));
        // The first entry is where the character stood before the first node was chosen.
        Assert.Equal(new[] { nodes[0].Position, nodes[1].Position, nodes[2].Position, nodes[0].Position }, visited.Skip(1).ToArray());
        Assert.NotNull(brain.GetBehaviour<Patrol>()!.LookTarget);
    }

    [Fact]
    public void A_route_hands_its_children_to_every_listed_character_and_skips_missing_entries()
    {
        using var stage = new PeaceStage();
        var a = stage.Character("A", Vector3.Zero);
        var b = stage.Character("B", Vector3.One);
        var route = new SceneObject("Route");
        route.SetActive(false);
        // The points are parented in index order, and that order becomes the order of the route:
        // index 2 is P2.
        for (int i = 0; i < 3; i++) PeaceStage.Point("P" + i, new Vector3(i, 0, 0)).Transform.SetParent(route.Transform, true);
        var path = route.Add<PatroolPath>();
        path.aiToPatrol.AddRange(new BaseScript?[] { a, null, b });
        route.SetActive(true);
        Assert.Equal(3, path.points.Length);
        Assert.Same(a.patrolNodes, b.patrolNodes);
        Assert.Equal("P2", a.patrolNodes[2]!.Object.Name);
    }

    /// <summary>
    /// At 3 m the investigation is gone within half a second, at 20 m it is still under way, so the
    /// call-off radius must lie between these two.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(20f, true)]
    public void A_noise_investigation_within_the_call_off_radius_ends_at_the_next_cycle(float distance, bool stillGoing)
    {
        using var stage = new PeaceStage();
        var brain = stage.Character("A", Vector3.Zero);
        // The noise position is set before the behaviour starts, as it is the target the behaviour
        // is expected to walk to.
        brain.lastHeardNoisePos = new Vector3(distance, 0, 0);
        brain.SetOverrideBehaviour(brain.GetBehaviour<InvestigateSound>());
        stage.Run(0.5);
        Assert.Equal(stillGoing, brain.currentBehaviour is InvestigateSound);
        if (stillGoing) Assert.Equal(new Vector3(distance, 0, 0), brain.currentBehaviour!.TargetVector);
    }
}
