/*
 * Tests how tactical characters tell friend from enemy, choose and forget targets, hear sounds and
 * start to engage. AIStage, on which the body and health tests build too, sets up the controller,
 * the UI manager and a team table, then steps once before targets are added. Entry turns a
 * TargetScript into the controller's record of it, the form in which NoticeATarget takes it. The
 * tests of choosing and forgetting call NoticeATarget and ChooseTarget themselves, so that the
 * outcome does not hang on when a brain would look.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Tests.combat;
using static Fallow.Game.Drelmak.TargetScript.RelationInfo;

namespace Fallow.Game.Tests.ai;

/// A small world for the tactical AI: a controller, a UI manager (sight waits for one) and targets placed in code.
public sealed class AIStage : IDisposable
{
    public readonly CombatStage Stage = new();
    public readonly ControllerScript Controller;

    public AIStage()
    {
        Controller = new SceneObject("AI").Add<ControllerScript>();
        new SceneObject("UI").Add<UIManager>();
        // 1 and 2 hostile; 0 friendly to both unless told.
        TeamsInfoTests.Table(new[] { 0, 1, 2, 4096 }, new[] { (1, 2) });
        Stage.Step();
    }

    /// A target of the team at the point, with a brain when asked (with no slot behaviours, an alert behaviour on it).
    public TargetScript Target(string name, int team, Vector3 at, bool brain = false, float priority = 1)
    {
        var o = new SceneObject(name);
        // Brain, team and priority are in place before activation, so the scripts wake with their
        // final values.
        o.SetActive(false);
        o.Transform.Position = at;
        if (brain)
        {
            // No slot behaviours: the tests see only the reactions they cause.
            var b = o.Add<BaseScript>();
            b.myAIType = BaseScript.AIType.Custom;
            b.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
            o.Add<AlertAndCheck>();
        }
        var t = o.Add<TargetScript>();
        t.myTeamID = team;
        t.targetPriority = priority;
        t.aiEnabled = true;
        o.SetActive(true);
        return t;
    }

    /// <summary>
    /// The target must already be known to the controller, as the null check is waived here.
    /// </summary>
    public Target Entry(TargetScript t) => Controller.GetTarget(t)!;

    public void Dispose() => Stage.Dispose();
}

public class TargetTests
{
    static TargetScript.RelationInfo Rel(int team, TargetScript.RelationInfo.Relation r) => new(new FractionReference(team), r);

    [Theory]
    // table says enemies; a personal friendship of either side makes friends; a personal enmity beats it
    [InlineData(1, 2, null, null, Relation.Enemy)]
    [InlineData(1, 2, Relation.Friend, null, Relation.Friend)]
    [InlineData(1, 2, null, Relation.Friend, Relation.Friend)]
    [InlineData(1, 2, Relation.Friend, Relation.Enemy, Relation.Enemy)]
    // no entry in the table: friends, never neutral; a personal enmity of one side makes enemies both ways
    [InlineData(0, 4096, null, null, Relation.Friend)]
    [InlineData(0, 4096, null, Relation.Enemy, Relation.Enemy)]
    public void Personal_enmity_beats_friendship_beats_the_table(int teamA, int teamB, Relation? aToB, Relation? bToA, Relation expected)
    {
        using var ai = new AIStage();
        var a = ai.Target("A", teamA, Vector3.Zero);
        var b = ai.Target("B", teamB, new Vector3(5, 0, 0));
        // Null leaves that side without a personal relation. In the fourth row A takes B's team as
        // a friend while B takes A's as an enemy, and the enmity has to win whichever side is
        // asked.
        if (aToB is Relation r1) a.SetPersonalRelation(teamB, r1);
        if (bToA is Relation r2) b.SetPersonalRelation(teamA, r2);
        Assert.Equal(expected, TargetScript.GetPersonalRelationBetween(a, b));
        Assert.Equal(expected, TargetScript.GetPersonalRelationBetween(b, a));
    }

    [Fact]
    public void Relations_to_team_0_and_team_4096_are_told_apart()
    {
        Assert.NotEqual(Rel(0, Relation.Enemy), Rel(4096, Relation.Enemy));
        Assert.Equal(Rel(7, Relation.Friend), Rel(7, Relation.Friend));
        // The comparer must tell entries apart by team and relation and not by hash code alone,
        // because codes of different relations can collide in this set.
        var set = new HashSet<TargetScript.RelationInfo>(new TargetScript.RelationInfoEqualityComparer()) { Rel(0, Relation.Enemy) };
        Assert.DoesNotContain(Rel(4096, Relation.Enemy), set);
        // 4096 | Enemy and 0 | Friend share their code, not their meaning.
        set.Add(Rel(4096, Relation.Friend));
        Assert.DoesNotContain(Rel(0, Relation.Friend), set);
    }

    /// <summary>
    /// The score is squared distance over priority, so a target 10 away with priority 2 (50) beats
    /// one 8 away with priority 1 (64). The hidden one has the lowest score, 9, and would win if
    /// sight did not come first.
    /// </summary>
    [Fact]
    public void The_lowest_distance_over_priority_wins_and_an_invisible_target_never_beats_a_visible_one()
    {
        using var ai = new AIStage();
        var me = ai.Target("Me", 1, Vector3.Zero);
        var near = ai.Target("Near", 2, new Vector3(0, 0, 8));                   // 64
        var far = ai.Target("Far", 2, new Vector3(0, 0, -10), priority: 2);     // 100 / 2 = 50
        var hidden = ai.Target("Hidden", 2, new Vector3(3, 0, 0));              // 9, behind a wall
        ai.Stage.Box("Wall", new Vector3(1.5f, 0, 0), new Vector3(0.2f, 4, 4));
        ai.Stage.Step(2);
        // The hidden target is noticed first, so it cannot lose merely by coming late. Noticing by
        // hand needs no line of sight.
        foreach (var t in new[] { hidden, near, far }) me.NoticeATarget(ai.Entry(t), false);
        me.ChooseTarget();
        Assert.Same(far, me.currentEnemyTarget!.targetScript);

        // Only the hidden one noticed: it stands, as the last invisible one.
        var lone = ai.Target("Lone", 1, Vector3.Zero);
        lone.NoticeATarget(ai.Entry(hidden), false);
        lone.ChooseTarget();
        Assert.Same(hidden, lone.currentEnemyTarget!.targetScript);
        // Friends and itself are never noticed.
        lone.NoticeATarget(ai.Entry(me), false);
        lone.NoticeATarget(ai.Entry(lone), false);
        Assert.Single(lone.listOfCurrentlyNoticedTargets);
    }

    [Fact]
    public void A_target_that_walks_40_m_from_where_it_was_seen_is_forgotten_one_behind_a_wall_within_35_m_is_kept()
    {
        using var ai = new AIStage();
        var me = ai.Target("Me", 1, Vector3.Zero);
        var runner = ai.Target("Runner", 2, new Vector3(0, 0, 5));
        var lurker = ai.Target("Lurker", 2, new Vector3(5, 0, 0));
        me.NoticeATarget(ai.Entry(runner), false);
        me.NoticeATarget(ai.Entry(lurker), false);
        // The runner goes from z 5 to 45, exactly 40 from where it was noticed. The lurker goes
        // 25, from x 5 to 30, with the wall at x 10 in between.
        runner.Transform.Position = new Vector3(0, 0, 45);
        lurker.Transform.Position = new Vector3(30, 0, 0);
        ai.Stage.Box("Wall", new Vector3(10, 0, 0), new Vector3(0.2f, 6, 20));
        ai.Stage.Step(2);
        me.ChooseTarget();
        Assert.Equal(new[] { lurker }, me.listOfCurrentlyNoticedTargets.Select(t => t.targetScript));
        // The lurker was not seen after it moved, so its old place stays. It is at index 0
        // although the runner was noticed first, so targets and known positions must be removed
        // together to stay aligned.
        Assert.Equal(new Vector3(5, 0, 0), me.lastKnownTargetPositions[0]);
    }

    [Fact]
    public void After_a_sound_a_character_is_deaf_for_15_s_and_an_engaging_one_ignores_sounds()
    {
        using var ai = new AIStage();
        var me = ai.Target("Me", 1, Vector3.Zero, brain: true);
        var brain = me.Brain!;
        ai.Stage.Step();
        me.HearSound(new Vector3(3, 0, 0));
        ai.Stage.Step(2);
        Assert.Equal(new Vector3(3, 0, 0), brain.lastHeardNoisePos);
        ai.Stage.Run(14);
        // This sound comes inside the 15 seconds and is ignored. It must not restart them either,
        // or the sound 1.2 seconds later would be lost too.
        me.HearSound(new Vector3(4, 0, 0));
        ai.Stage.Step(2);
        Assert.Equal(new Vector3(3, 0, 0), brain.lastHeardNoisePos);
        ai.Stage.Run(1.2);
        me.HearSound(new Vector3(5, 0, 0));
        ai.Stage.Step(2);
        Assert.Equal(new Vector3(5, 0, 0), brain.lastHeardNoisePos);

        // 16 seconds outlast the deafness, so engaging is the reason left for ignoring the next
        // sound.
        ai.Stage.Run(16);
        brain.StartEngage();
        me.HearSound(new Vector3(6, 0, 0));
        ai.Stage.Step(2);
        Assert.Equal(new Vector3(5, 0, 0), brain.lastHeardNoisePos);
    }

    [Fact]
    public void A_brain_notices_an_enemy_in_sight_and_starts_engaging()
    {
        using var ai = new AIStage();
        var me = ai.Target("Me", 1, Vector3.Zero, brain: true);
        var enemy = ai.Target("Enemy", 2, new Vector3(0, 0, 20));
        // The friend stands on the line to the enemy, nearer than it, and must be passed over.
        // Targets made here have no collider, so it does not block the sight.
        var friend = ai.Target("Friend", 0, new Vector3(0, 0, 10));
        ai.Stage.Step();
        Assert.Equal(new[] { enemy }, me.EnemyTargets.Select(t => t.targetScript));
        // This single call has to notice the enemy, make it the current target and set the brain
        // engaging with the enemy's transform.
        me.CheckForLOSAwareness(false);
        Assert.Same(enemy, me.currentEnemyTarget!.targetScript);
        Assert.True(me.Brain!.Engaging);
        Assert.Same(enemy.Transform, me.Brain!.targetTransform);
        Assert.DoesNotContain(me.listOfCurrentlyNoticedTargets, t => t.targetScript == friend);
    }
}
