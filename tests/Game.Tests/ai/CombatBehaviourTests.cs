/*
 * Puts single tactical characters through dodging, staggering, skirmishing, flanking, taking cover
 * and fleeing a grenade, on floors built in code. A test opens a TacticalBodyStage, hands it a
 * callback that places walls if it needs any, and spawns a character with Character. It then
 * orders a behaviour on the character's brain (myBaseScript) and runs the stage's host until a
 * condition holds or a time limit is up. Some tests call the behaviour's methods by hand instead,
 * to judge one decision without waiting for frames. The constructor and Dispose set and clear the
 * static dice hook around each test.
 */
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// Positioning and reaction behaviours of tactical characters on a small floor built in code.
public class CombatBehaviourTests : IDisposable
{
    // The brains draw from a seeded sequence: free draws (a cover picked at random, a pause, a burst) made the
    // fights end differently from run to run, now and then outside what the checks allow.
    readonly Random dice = new(1);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts the sequence of
    /// seed 1 from its beginning, whatever ran before it.
    /// </summary>
    public CombatBehaviourTests() => TacticalDice.Fixed = () => dice.NextSingle();

    /// <summary>
    /// The hook is static and outlives the instance: left set, it would go on feeding this sequence
    /// to tests of other classes.
    /// </summary>
    public void Dispose() => TacticalDice.Fixed = null;

    /// <summary>
    /// Animator parameters, written as name:type. The tests read the dodge and stagger triggers
    /// back with GetBool to see whether a move was played.
    /// </summary>
    static readonly string[] Triggers = { "DodgeLeft:trigger", "DodgeRight:trigger", "Stagger:trigger", "Forwards:float", "Speed:float", "Horizontal:float" };

    /// <summary>
    /// Callers give half the height as the centre's Y, so that the wall's foot rests on the floor
    /// at 0: 1 for a height of 2, 0.4 for 0.8.
    /// </summary>
    static SceneObject Wall(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = centre;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Characters all get the name A, so a test keeps the returned script instead of looking one
    /// up. setUp receives the character's object, to add a component or change a field for that
    /// test alone.
    /// </summary>
    static AnimationScript Character(TacticalBodyStage stage, Vector3 at, Action<SceneObject>? setUp = null) =>
        stage.Character("A", at, TacticalBodyStage.Controller(Triggers, ("Idle", "Move", Array.Empty<(string, string)>())), setUp);

    [Fact]
    public void A_dodge_with_walls_on_both_sides_does_not_happen_and_in_the_open_it_sidesteps_and_removes_itself()
    {
        using var stage = new TacticalBodyStage(() =>
        {
            // The inner faces lie at X 1.05 and -1.05 (1.2 less half of 0.3), which leaves the
            // body about a metre on either side, against the sidestep of more than 1 m expected of
            // the free character below.
            Wall(new Vector3(1.2f, 1, 10), new Vector3(0.3f, 2, 4));
            Wall(new Vector3(-1.2f, 1, 10), new Vector3(0.3f, 2, 4));
        });
        var boxed = Character(stage, new Vector3(0, 0, 10));
        var brain = boxed.myBaseScript!;
        brain.ForceDodge(true);
        // A refused dodge has to take its component off again, and must leave neither the dodging
        // flag nor a trigger set.
        Assert.True(stage.AI.Stage.Host.RunUntil(() => brain.Get<Dodge>() == null, 2));
        Assert.False(brain.isDodging);
        Assert.False(boxed.animator!.GetBool("DodgeLeft") || boxed.animator.GetBool("DodgeRight"));

        var free = Character(stage, new Vector3(0, 0, -10));
        var freeBrain = free.myBaseScript!;
        freeBrain.ForceDodge(true);
        Assert.True(stage.AI.Stage.Host.RunUntil(() => freeBrain.isDodging, 2));
        // Gathered on every check of the wait, so that a trigger set and used up in between still
        // counts. The last target is kept for the same reason: the Dodge component may be gone
        // when the wait ends.
        bool played = false;
        var sideways = Vector3.Zero;
        Assert.True(stage.AI.Stage.Host.RunUntil(() =>
        {
            played |= free.animator!.GetBool("DodgeLeft") || free.animator.GetBool("DodgeRight");
            var dodge = freeBrain.Get<Dodge>();
            if (dodge != null) sideways = dodge.TargetVector - new Vector3(0, 0, -10);
            return !freeBrain.isDodging;
        }, 3));
        Assert.True(played);
        // Straight to the side, as far as the agent's speed carries in the dodge time; the dodge's own speed is random.
        Assert.True(MathF.Abs(sideways.X) > 1 && MathF.Abs(sideways.Z) < 0.05f, $"{sideways}");
        Assert.True(MathF.Abs(free.Transform.Position.X) > 0.05f, $"at {free.Transform.Position}");
        Assert.Null(freeBrain.Get<Dodge>());
        // A dodge may change the stopping distance for its own move, but has to hand it back, or
        // later moves would end at the wrong distance.
        Assert.Equal(freeBrain.origAgentStoppingDist, freeBrain.GetAgent()!.GetStoppingDistance());
    }

    /// <summary>
    /// Looks for anything one dodge leaves behind for the next. Three run in a row on the same
    /// character, and each must start, step aside, restore the stopping distance read before the
    /// first, and open dodging again; the third shows whether the interrupted one cleaned up after
    /// itself.
    /// </summary>
    [Fact]
    public void Dodges_after_a_whole_one_and_after_one_cut_short_sidestep_as_the_first_and_lock_dodging_as_long()
    {
        using var stage = new TacticalBodyStage(() => { });
        var anim = Character(stage, Vector3.Zero);
        var brain = anim.myBaseScript!;
        var host = stage.AI.Stage.Host;
        float stopping = brain.GetAgent()!.GetStoppingDistance();
        // the first whole, the second stopped from outside half way, the third whole after it
        foreach (bool cutShort in new[] { false, true, false })
        {
            brain.ForceDodge(true);
            // The lock is on as soon as ForceDodge returns, before any frame has run; isDodging
            // gets up to 2 s to follow.
            Assert.False(brain.CanTryDodge);
            Assert.True(host.RunUntil(() => brain.isDodging, 2));
            // the point is drawn on the frame the dodge starts: straight to the side of the body, as far as the
            // agent's speed carries in the dodge time
            var body = anim.myAIBodyTransform != null ? anim.myAIBodyTransform! : anim.Transform;
            var sideways = brain.Get<Dodge>()!.TargetVector - brain.GetTranform().Position;
            // The dot product with the forward direction is the part of the step that goes ahead
            // or back, in metres. Left and right both pass, as the side is drawn.
            Assert.True(sideways.Length() > 1 && MathF.Abs(Vector3.Dot(sideways, body.Forward)) < 0.05f, $"{sideways}");
            bool played = false;
            if (cutShort)
            {
                // The assignment is itself the condition, so the wait ends once the move has begun
                // and the cut falls inside the dodge, not before it. The kill must then clear
                // isDodging at once, with no frame between.
                Assert.True(host.RunUntil(() => played |= anim.animator!.GetBool("DodgeLeft") || anim.animator.GetBool("DodgeRight"), 2));
                brain.KillOverrideBehaviour();
                Assert.False(brain.isDodging);
            }
            else
                Assert.True(host.RunUntil(() =>
                {
                    played |= anim.animator!.GetBool("DodgeLeft") || anim.animator.GetBool("DodgeRight");
                    return !brain.isDodging;
                }, 3));
            Assert.True(played);
            // One more frame leaves room for a component whose removal only completes at the end
            // of a frame.
            stage.AI.Stage.Step();
            Assert.Null(brain.Get<Dodge>());
            Assert.Equal(stopping, brain.GetAgent()!.GetStoppingDistance());
            // dodging stays locked for the dodge time and the pause between dodges from the start, then opens
            Assert.True(host.RunUntil(() => brain.CanTryDodge, brain.dodgingTime + brain.timeBetweenLoSDodges + 1));
        }
    }

    [Fact]
    public void A_dodge_whose_path_crosses_a_link_ends_without_the_dodge_move()
    {
        using var stage = new TacticalBodyStage(() =>
        {
            // Low barriers: under the dodge's clear line, over the agent's step.
            Wall(new Vector3(1.3f, 0.4f, 0), new Vector3(0.3f, 0.8f, 40));
            // The barriers' inner faces are at 1.15 m and their outer ones at 1.45 m on either
            // side, and they run 20 m ahead and behind, so there is no short way round them.
            Wall(new Vector3(-1.3f, 0.4f, 0), new Vector3(0.3f, 0.8f, 40));
        });
        foreach (var side in new[] { 1f, -1f })
        {
            var link = new SceneObject("Link");
            // Kept inactive until its end and agent type are set, so that it does not come into
            // use with default values.
            link.SetActive(false);
            // The link starts 0.6 m out, inside the barrier, and ends 1.6 m further, at 2.2 m,
            // beyond it. With one on each side the dodge meets a link whichever way it goes.
            link.Transform.Position = new Vector3(side * 0.6f, 0, 0.5f);
            var l = link.Add<NavLink>();
            l.endOffset = new Vector3(side * 1.6f, 0, 0);
            l.agentTypeId = AgentTypes.Human;
            link.SetActive(true);
        }
        // With automatic traversal off, the agent does not carry the body over the link by itself,
        // and what happens there is up to the character.
        var anim = Character(stage, Vector3.Zero, o => o.Get<NavAgent>()!.autoTraverseOffMeshLink = false);
        var brain = anim.myBaseScript!;
        brain.ForceDodge(true);
        // dodged remembers that the dodge did begin. Without it the wait could end on the first
        // check, before isDodging is set, and the missing move would prove nothing.
        bool played = false, dodged = false;
        Assert.True(stage.AI.Stage.Host.RunUntil(() =>
        {
            played |= anim.animator!.GetBool("DodgeLeft") || anim.animator.GetBool("DodgeRight");
            dodged |= brain.isDodging;
            return dodged && !brain.isDodging;
        }, 3));
        Assert.False(played);
    }

    /// <summary>
    /// A refused stagger must leave the agent enabled and the flag off half a second later. An
    /// accepted one takes effect within two frames, and has to enable the agent again by itself
    /// within 2.5 s.
    /// </summary>
    [Fact]
    public void A_stagger_with_a_wall_behind_is_skipped_and_in_the_open_it_stops_the_agent_for_the_stagger_time()
    {
        using var stage = new TacticalBodyStage(() => Wall(new Vector3(0, 1, 8.8f), new Vector3(4, 2, 0.3f)));
        // The body faces +Z; behind it, 1.2 m off, the wall.
        var walled = Character(stage, new Vector3(0, 0, 10));
        var brain = walled.myBaseScript!;
        brain.StaggerAgent();
        stage.AI.Stage.Run(0.5);
        Assert.False(brain.IsStaggered);
        Assert.True(brain.GetAgent()!.agent!.Enabled);

        var open = Character(stage, new Vector3(0, 0, -10));
        var openBrain = open.myBaseScript!;
        openBrain.StaggerAgent();
        stage.AI.Stage.Step(2);
        Assert.True(openBrain.IsStaggered);
        Assert.False(openBrain.GetAgent()!.agent!.Enabled);
        Assert.True(open.animator!.GetBool("Stagger"));
        Assert.True(stage.AI.Stage.Host.RunUntil(() => !openBrain.IsStaggered, 2.5));
        Assert.True(openBrain.GetAgent()!.agent!.Enabled);
    }

    [Fact]
    public void A_skirmisher_that_may_not_cross_keeps_to_its_side_of_the_enemy()
    {
        using var stage = new TacticalBodyStage();
        var anim = Character(stage, new Vector3(0, 0, -15), o => o.Get<BaseScript>()!.canCrossBehindTarget = false);
        var skirmish = anim.myBaseScript!.GetBehaviour<Skirmish>()!;
        var enemy = new SceneObject("Enemy").Transform;
        enemy.Position = new Vector3(0, 0, 5);
        var toMe = anim.Transform.Position - enemy.Position;
        // The point may differ from call to call, so one answer would show little. No frame runs
        // in between: the character stays where it was and toMe remains valid.
        for (int i = 0; i < 200; i++)
        {
            var p = skirmish.GetNewDestTarget(enemy);
            float d = Vector3.Distance(p, enemy.Position);
            // The point has to lie 7 to 20 m from the enemy; the thousandth absorbs float
            // rounding.
            Assert.InRange(d, 7 - 1e-3f, 20 + 1e-3f);
            // toMe points from Z 5 to Z -15, about (0, 0, -20). A point at (6, 0, 0) gives -5 x
            // -20 = 100 and passes; one at (0, 0, 13) gives 8 x -20 = -160 and lies behind the
            // enemy.
            Assert.True(Vector3.Dot(p - enemy.Position, toMe) >= -1e-4f, $"{p} lies behind the enemy");
        }
    }

    [Fact]
    public void A_flank_of_three_nodes_ends_after_the_third()
    {
        using var stage = new TacticalBodyStage();
        var anim = Character(stage, Vector3.Zero, o => o.Get<BaseScript>()!.closeEnoughToPatrolNodeDist = 1);
        var brain = anim.myBaseScript!;
        var nodes = new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 3), new Vector3(0, 0, 3) }
            .Select(p => { var t = new SceneObject("Flank").Transform; t.Position = p; return (Transform?)t; }).ToArray();
        var flank = anim.Object.Add<FlankBehaviour>();
        // The nodes go in before the behaviour becomes the current one, so that it does not start
        // without a route.
        flank.SetNodes(nodes);
        brain.SetTacticalBehaviour(flank);
        var visited = new bool[3];
        Assert.True(stage.AI.Stage.Host.RunUntil(() =>
        {
            // Each node passed is remembered, as the character is near only some of them at a
            // time. The 1 m matches closeEnoughToPatrolNodeDist set above.
            for (int i = 0; i < 3; i++) visited[i] |= Vector3.Distance(anim.Transform.Position, nodes[i]!.Position) < 1;
            return !brain.IsCurrentBehaviourOfType<FlankBehaviour>();
        }, 15), $"at {anim.Transform.Position}, node {flank.currentPatrolIndex}");
        Assert.All(visited, Assert.True);
        // The index ends one past the last node, so the flank has stopped and not begun again at
        // 0.
        Assert.Equal(3, flank.currentPatrolIndex);
    }

    [Fact]
    public void A_cover_with_a_partial_path_is_left_and_its_node_freed()
    {
        // A node inside a closed pen that the mesh cannot reach.
        using var stage = new TacticalBodyStage(() =>
        {
            Wall(new Vector3(10, 1, 8), new Vector3(4, 2, 0.3f));
            Wall(new Vector3(10, 1, 12), new Vector3(4, 2, 0.3f));
            Wall(new Vector3(8, 1, 10), new Vector3(0.3f, 2, 4));
            Wall(new Vector3(12, 1, 10), new Vector3(0.3f, 2, 4));
        });
        var node = new SceneObject("Node").Add<CoverNodeScript>();
        node.Transform.Position = new Vector3(10, 0, 10);
        var anim = Character(stage, Vector3.Zero, o => o.Add<CoverFinderScript>());
        var brain = anim.myBaseScript!;
        brain.coverFinderScript = brain.Get<CoverFinderScript>();
        var battle = brain.GetBehaviour<BattleBehaviour>()!;
        battle.SetCover(node.GetPosition(), node.GetSightNodePosition(), false, node);
        // Taking the cover must first mark the node and tie it to the brain, or finding both
        // cleared at the end would prove nothing.
        Assert.True(node.occupied);
        Assert.Same(node, brain.currentCoverNodeScript);
        brain.SetCurrentBehaviour(battle);
        var nav = brain.GetAgent()!;
        nav.SetDestination(node.GetPosition());
        // The agent needs frames to find out that its path stops short. The cycle is then called
        // by hand, so the checks do not depend on when the brain runs its next one.
        Assert.True(stage.AI.Stage.Host.RunUntil(() => nav.PathPartial(), 2));
        battle.AICycle();
        Assert.False(node.occupied);
        Assert.Null(brain.currentCoverNodeScript);
        Assert.False(brain.inCover);
    }

    [Fact]
    public void An_enemy_covers_are_no_use_against_makes_the_battle_character_dodge()
    {
        using var stage = new TacticalBodyStage();
        var anim = Character(stage, Vector3.Zero, o => o.Add<CoverFinderScript>());
        var brain = anim.myBaseScript!;
        brain.coverFinderScript = brain.Get<CoverFinderScript>();
        var enemy = stage.AI.Target("Enemy", 2, new Vector3(0, 0, 15));
        enemy.dontUseCoversAgainstThis = true;
        // The target is filled in by hand, both as the entry in the target script and as the
        // brain's transform, so the test does not wait for the character to notice the enemy.
        brain.TargetScript!.currentEnemyTarget = stage.AI.Entry(enemy);
        brain.targetTransform = enemy.Transform;
        var battle = brain.GetBehaviour<BattleBehaviour>()!;
        brain.SetCurrentBehaviour(battle);
        battle.AICycle();
        // No frame has run since the cycle: the switch to the dodge has to happen within that one
        // call.
        Assert.True(brain.IsCurrentBehaviourOfType<Dodge>());
    }

    [Fact]
    public void The_flight_from_a_grenade_runs_beyond_it_and_gives_up_after_5_s_of_cycles()
    {
        using var stage = new TacticalBodyStage();
        var anim = Character(stage, Vector3.Zero);
        var brain = anim.myBaseScript!;
        var grenade = new SceneObject("Grenade").Transform;
        grenade.Position = new Vector3(0, 0, 3);
        brain.WarnOfGrenade(grenade, 10);
        // The warning acts at once: the flight is already present and current before any frame.
        var flight = brain.Get<RunAwayFromGrenade>()!;
        Assert.True(brain.IsCurrentBehaviourOfType<RunAwayFromGrenade>());
        // Away from the grenade: the point lies beyond the character, seen from the grenade.
        Assert.True(flight.positionToRunTo.Z < -5, $"{flight.positionToRunTo}");

        // Stepped by hand, without frames, the character never gets there: each cycle takes 0.2 s off.
        int cycles = 0;
        // The cap of 40 keeps a flight that does not end from hanging the test; the range below
        // then fails.
        while (brain.IsCurrentBehaviourOfType<RunAwayFromGrenade>() && cycles < 40) { flight.AICycle(); cycles++; }
        // 5 s at 0.2 s a cycle make 25 cycles. The range leaves one more to find the time used up
        // and another for rounding in the repeated subtraction.
        Assert.InRange(cycles, 26, 27);
        Assert.False(brain.isDodging);
        Assert.Equal(brain.origAgentStoppingDist, brain.GetAgent()!.GetStoppingDistance());
    }
}
