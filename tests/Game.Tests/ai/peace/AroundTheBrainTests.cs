/*
 * Tests behaviour around a character's brain: crossing a navigation link by parkour, and the
 * priority that decides whether enemies list it as a target. The parkour tests build a character
 * with Body, call StartParkour and follow inParkour, the aiming script and the link state. The
 * priority test uses a plain AIStage and moves an ally across the five metre limit.
 */
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.peace;

public class AroundTheBrainTests
{
    /// <summary>
    /// Builds a character whose headLookScript is a RotateToAimGunScript, so a test can see whether
    /// a crossing switches the aiming off and back on.
    /// </summary>
    static AnimationScript Body(PeaceStage stage, Vector3 at, bool aiming)
    {
        var controller = TacticalBodyStage.Controller(new[] { "Vault:trigger", "Forwards:float", "Speed:float", "Horizontal:float" },
            ("Idle", "Move", Array.Empty<(string, string)>()));
        return stage.Body.Character("A", at, controller, o =>
        {
            var aim = o.Add<RotateToAimGunScript>();
            o.Get<BaseScript>()!.headLookScript = aim;
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crossing_without_links_ends_at_its_first_frame_step_with_the_aiming_as_it_was(bool aiming)
    {
        using var stage = new PeaceStage();
        var anim = Body(stage, Vector3.Zero, aiming);
        var brain = anim.myBaseScript!;
        var aim = brain.headLookScript!;
        aim.isEnabled = aiming;
        // StartParkour sets inParkour and turns the aiming off within the call, even with no link
        // to cross; the next frame step undoes both. Running with aiming on and off shows that the
        // earlier state is restored, not simply switched on.
        brain.StartParkour();
        Assert.True(brain.inParkour);
        Assert.False(aim.isEnabled);
        stage.AI.Stage.Step();
        Assert.False(brain.inParkour);
        Assert.IsNotType<Parkour>(brain.currentBehaviour);
        Assert.Equal(aiming, aim.isEnabled);
        Assert.False(anim.IsOnLink);
    }

    [Fact]
    public void The_nearest_link_is_crossed_however_far_it_lies()
    {
        using var stage = new PeaceStage();
        var linkObject = new SceneObject("FarLink");
        // The link object is held inactive until its end offset and agent type are set, so it
        // wakes with its final values.
        linkObject.SetActive(false);
        linkObject.Transform.Position = new Vector3(0, 0, 30);
        var link = linkObject.Add<NavLink>();
        link.endOffset = new Vector3(0, 0, 2);
        link.agentTypeId = AgentTypes.Human;
        var tactical = linkObject.Add<TacticalNavLink>();
        linkObject.SetActive(true);
        stage.AI.Stage.Step();
        var anim = Body(stage, Vector3.Zero, true);
        var brain = anim.myBaseScript!;
        brain.StartParkour();
        var parkour = brain.Get<Parkour>()!;
        Assert.Same(tactical, parkour.linkObj);
        Assert.True(anim.IsOnLink);
        // The link runs from z 30 to z 32 and the character starts at z 0, so 40 s has to cover
        // the whole approach as well as the crossing.
        Assert.True(stage.RunUntil(() => !brain.inParkour, 40));
        Assert.True(brain.Transform.Position.Z > 30, $"at {brain.Transform.Position}");
    }

    [Fact]
    public void A_lone_character_is_hidden_from_enemies_and_one_ally_within_five_metres_makes_it_a_target()
    {
        using var ai = new AIStage();
        var me = ai.Target("Me", 1, Vector3.Zero, brain: true);
        var priority = me.Object.Add<AdjustPriorityScript>();
        var enemy = ai.Target("Enemy", 2, new Vector3(0, 0, 12), brain: true);
        ai.Stage.Step();
        // A priority of -1 keeps the character out of the enemy's list, even after that list is
        // rebuilt by hand.
        Assert.Equal(-1, me.targetPriority);
        enemy.UpdateEnemyAndAllyLists();
        Assert.DoesNotContain(enemy.EnemyTargets, t => t.targetScript == me);

        var ally = ai.Target("Ally", 1, new Vector3(0, 0, 4.9f), brain: true);
        // Nothing is refreshed by hand here: within 2.1 s both the priority and the enemy's target
        // list must have updated themselves.
        ai.Stage.Run(2.1);
        Assert.Equal(1, me.targetPriority);
        Assert.Contains(enemy.EnemyTargets, t => t.targetScript == me);
        // Exactly five metres is not near.
        ally.Transform.Position = new Vector3(0, 0, 5);
        // The direct call recomputes the priority at once, so the exact limit is tested without
        // running the stage while the ally could move.
        priority.UpdatePriority();
        Assert.Equal(-1, me.targetPriority);
    }
}
