/*
 * Checks how a character's brain picks, switches, locks and ends its behaviours, and how engaging,
 * melee, dodging, explosions, death and saving act on it. Most tests open a bare stage, let
 * Character build and wake an object with a brain, a target and a health, and hang counting probes
 * on it through Slot. Fighter builds on both to set up a duel. The last test goes through a loaded
 * level and a save instead. Performance mode and the fixed draws are static, so the tests that set
 * them reset them in a finally block.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.ai;

/// A behaviour that counts what the brain does to it.
public class ProbeBehaviour : CustomAIBehaviour
{
    /// <summary>
    /// The first counts starts, not instances: it also rises when the brain hands out a component
    /// it already has and initiates it again.
    /// </summary>
    public int initiated, ended;
    public override void Initiate() { base.Initiate(); initiated++; }
    public override void OnEndBehaviour() => ended++;
}

/// <summary>
/// Adds nothing but a type of its own, so that one character can carry an idle and a combat probe
/// that differ by type.
/// </summary>
public class SecondProbeBehaviour : ProbeBehaviour { }

/// Told of a death by message and as a death handler.
public class DeathProbe : Behaviour, IAiDeathHandler
{
    /// <summary>
    /// Counted apart, since a single sum could not tell one call each way from two calls by the
    /// same way.
    /// </summary>
    public int messages, notices;
    public void OnAIDeath() => messages++;
    public void OnAiDied(bool isLoading) => notices++;
}

public class BrainTests
{
    /// A character of the team with a brain without slot behaviours (unless the set-up gives some), a target and
    /// a health, woken after `setUp`.
    static BaseScript Character(AIStage ai, string name, int team, Vector3 at, Action<SceneObject>? setUp = null)
    {
        var o = new SceneObject(name);
        // The object sleeps while it is put together, so that the brain wakes with its type, team
        // and health links in place. The set-up runs in this state too and may replace any of
        // them.
        o.SetActive(false);
        o.Transform.Position = at;
        var brain = o.Add<BaseScript>();
        brain.myAIType = BaseScript.AIType.Custom;
        brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
        var target = o.Add<TargetScript>();
        target.myTeamID = team;
        target.aiEnabled = true;
        var health = o.Add<HealthScript>();
        health.myAIBaseScript = brain;
        health.myTargetScript = target;
        // With no shields to take a part of it, damage shows in full in the health that the tests
        // read.
        health.shields = 0;
        setUp?.Invoke(o);
        o.SetActive(true);
        // Gives the new components a frame to start before the test touches them.
        ai.Stage.Step();
        return brain;
    }

    /// <summary>
    /// Only adds the probe and marks its level. The brain takes it up in a later frame, so callers
    /// step the stage before they rely on it.
    /// </summary>
    static T Slot<T>(BaseScript brain, CustomAIBehaviour.BehaviourLevel level) where T : ProbeBehaviour, new()
    {
        var b = brain.Object.Add<T>();
        b.behaveLevel = level;
        return b;
    }

    [Fact]
    public void A_custom_brain_has_no_behaviour_until_a_levelled_one_starts_and_the_factory_reuses_components()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero);
        ai.Stage.Run(0.5);
        Assert.Equal("none", brain.BehaviourName);
        var idle = Slot<ProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Idle);
        ai.Stage.Step();
        Assert.Same(idle, brain.currentBehaviour);
        Assert.Same(idle, brain.idleBehaviour);

        int before = idle.initiated;
        Assert.Same(idle, brain.GetBehaviour<ProbeBehaviour>());
        Assert.Same(idle, brain.GetBehaviour<ProbeBehaviour>());
        // Each of the two calls initiates the same component again and adds no other: the count
        // rises by two and there is still one probe.
        Assert.Equal(before + 2, idle.initiated);
        Assert.Single(brain.Object.GetAll<ProbeBehaviour>());
    }

    [Fact]
    public void Bad_behaviour_kinds_log_their_error_and_give_nothing()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero);
        // Three bad requests: a kind that has no behaviour behind it, a number outside the enum,
        // and a type that is a component but no behaviour. Each gives null and logs one line, and
        // the lines are compared in order, so the calls must keep theirs.
        Assert.Null(brain.GetNewBehaviour(BaseScript.AIBehaviour.Custom));
        Assert.Null(brain.GetNewBehaviour((BaseScript.AIBehaviour)99));
        Assert.Null(brain.GetBehaviour(typeof(HealthScript)));
        Assert.Equal(new[] { "Unknown behaviour Custom", "Unknown behaviour 99", "Behaviour should be inherited from CustomAIBehaviour" }, TestGame.Errors());
    }

    [Fact]
    public void A_default_brain_takes_its_combat_and_idle_behaviours_from_the_tables()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero, o =>
        {
            // Replaces the Custom kinds while the object still sleeps, so the brain finds Skirmish
            // and Patrol when it wakes and fills both slots without any probe.
            o.Get<BaseScript>()!.myAIType = BaseScript.AIType.Skirmish;
            o.Get<BaseScript>()!.myIdleBehaviour = BaseScript.IdleBehaviour.Patrol;
        });
        Assert.IsType<Skirmish>(brain.combatBehaviour);
        Assert.IsType<Patrol>(brain.currentBehaviour);
        brain.StartEngage();
        Assert.IsType<Skirmish>(brain.currentBehaviour);
    }

    [Fact]
    public void A_locked_override_survives_engaging_and_the_combat_behaviour_follows_when_it_ends()
    {
        // The sight check's first look comes after a drawn delay; a look in the frames stepped here would find no
        // enemy of the lone character and end its engagement, so the draws are held at half a second.
        TacticalDice.Fixed = () => 0.5f;
        // The fixed draw is static: without the finally, a failed assertion would leave every
        // later test drawing 0.5.
        try { LockedOverrideAcrossEngaging(); }
        finally { TacticalDice.Fixed = null; }
    }

    static void LockedOverrideAcrossEngaging()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero);
        var idle = Slot<ProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Idle);
        var combat = Slot<SecondProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Combat);
        ai.Stage.Step();
        Assert.Same(idle, brain.currentBehaviour);

        // A normal switch ends the outgoing behaviour once.
        brain.StartEngage();
        Assert.Same(combat, brain.currentBehaviour);
        Assert.Equal(1, idle.ended);
        brain.EndEngage();
        Assert.Same(idle, brain.currentBehaviour);
        Assert.Equal(1, combat.ended);

        var reaction = brain.GetBehaviour<Search>()!;
        // The second argument takes the lock. While it holds, the Wander is refused and engaging
        // changes only the flag: the brain counts as engaged, but the Search stays the current
        // behaviour.
        brain.SetOverrideBehaviour(reaction, true);
        brain.SetOverrideBehaviour(brain.GetBehaviour<Wander>(), false);   // refused while locked
        brain.StartEngage();
        Assert.True(brain.engaging);
        Assert.Same(reaction, brain.currentBehaviour);

        // Killing the override leaves the brain with no behaviour for the rest of the frame. In
        // the next step it falls back on the combat probe and not the idle one, because it is
        // still engaged, and the lock is gone.
        reaction.KillBehaviour();
        Assert.Null(brain.currentBehaviour);
        ai.Stage.Step();
        Assert.Same(combat, brain.currentBehaviour);
        Assert.True(brain.CanOverrideBehaviour);
    }

    [Fact]
    public void Without_a_scene_controller_the_brain_switches_itself_off()
    {
        // This stage is used in place of the AI stage because it brings no scene controller. The
        // Constraints child is there all the same, so the brain gets as far as making it before it
        // gives up.
        using var stage = new CombatStage();
        var o = new SceneObject("Lonely");
        var brain = o.Add<BaseScript>();
        stage.Step(2);
        Assert.False(brain.Enabled);
        Assert.NotNull(o.Transform.Find("Constraints"));
    }

    // A brain that may sprint, strike and dodge, engaged with an enemy 10 m away and a behaviour whose point is
    // 60 m off.
    static (BaseScript Brain, TargetScript Enemy) Fighter(AIStage ai, float enemyDistance = 10)
    {
        var enemy = ai.Target("Enemy", 2, new Vector3(0, 0, enemyDistance));
        enemy.Object.Add<HealthScript>().shields = 0;
        var brain = Character(ai, "Fighter", 1, Vector3.Zero, o =>
        {
            var b = o.Get<BaseScript>()!;
            b.canSprint = true;
            b.canMelee = true;
        });
        var combat = Slot<ProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Combat);
        ai.Stage.Step();
        combat.TargetVector = new Vector3(60, 0, 0);
        // The enemy is put in by hand, in the target script and in the brain, and before engaging,
        // so that the fight need not wait for a sight check to find it.
        brain.myTargetScript!.currentEnemyTarget = ai.Entry(enemy);
        brain.SetMyTarget(enemy.Transform, enemy.Transform);
        brain.StartEngage();
        return (brain, enemy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_performance_mode_a_character_never_sprints_strikes_or_dodges_by_the_timer(bool performanceMode)
    {
        using var draws = new SeededDraws();
        using var ai = new AIStage();
        // Set before the characters are built, so that they live in the chosen mode from their
        // first frame.
        ControllerScript.pMode = performanceMode;
        try
        {
            var (brain, enemy) = Fighter(ai);
            brain.timeUntilNextDodge = 10;   // a dodge drawn at random would hold the sprint back
            ai.Stage.Run(0.5);
            Assert.Equal(!performanceMode, brain.isSprinting);

            // The dodge timer draws its wait at random (up to 4 s), and a dodge closes dodging for 4.5 s: watch
            // every frame for the lock rather than look once at the end.
            brain.canSprint = brain.isSprinting = false;
            brain.timeUntilNextDodge = 2;   // the first check at a known time
            bool dodged = false;
            // At 60 frames a second this is 6 s, well past the check set for 2 s, so a dodge has
            // time to show and its absence means something.
            for (int frame = 0; frame < 6 * 60; frame++) { ai.Stage.Step(); dodged |= !brain.CanTryDodge; }
            Assert.Equal(!performanceMode, dodged);

            brain.isSprinting = false;
            // At 1.5 m the enemy is inside the 2 m reach. The 2.5 s leave time for a whole attack,
            // whose one blow takes all 100 health; in performance mode none is taken.
            enemy.Transform.Position = new Vector3(0, 0, 1.5f);
            ai.Stage.Run(2.5);
            Assert.Equal(performanceMode ? 100 : 0, enemy.Get<HealthScript>()!.health);
        }
        finally { ControllerScript.pMode = false; }
    }

    [Theory]
    // within reach when the cycle looks and when the blow lands; out of reach at the start; moved away in time
    [InlineData(1.9f, 1.9f, true, true)]
    [InlineData(2.1f, 2.1f, false, false)]
    [InlineData(1.9f, 2.1f, true, false)]
    public void A_melee_attack_starts_within_2_m_and_lands_when_the_target_is_still_within_2_m(float start, float atStrike, bool strikes, bool lands)
    {
        using var ai = new AIStage();
        var (brain, enemy) = Fighter(ai, start);
        brain.canSprint = false;
        // RunUntil gives false when the time runs out, so the case that starts at 2.1 m passes by
        // waiting 0.3 s in vain.
        Assert.True(ai.Stage.Host.RunUntil(() => brain.isMeleeing, 0.3) == strikes);
        // Moved between the start of the attack and its blow. Going from 1.9 to 2.1 m, the attack
        // has begun but the blow finds the enemy out of reach and its health stays at 100.
        enemy.Transform.Position = new Vector3(0, 0, atStrike);
        ai.Stage.Run(0.3);
        Assert.Equal(lands ? 0 : 100, enemy.Get<HealthScript>()!.health);
        if (strikes) Assert.True(ai.Stage.Host.RunUntil(() => !brain.isMeleeing, 0.5), "without an animation the attack ends after the blow");
    }

    [Fact]
    public void A_melee_blow_with_no_enemy_deals_nothing()
    {
        using var ai = new AIStage();
        var (brain, enemy) = Fighter(ai, 1.5f);
        // Only the target script's entry is cleared. The brain still holds the enemy's transform,
        // 1.5 m away, so the blow must go by the entry and not by the transform.
        brain.myTargetScript!.currentEnemyTarget = null;
        brain.DealDamage(0, 0, Vector3.Zero);
        Assert.Equal(100, enemy.Get<HealthScript>()!.health);
    }

    [Fact]
    public void Engaging_is_refused_when_the_weapon_handler_says_there_is_no_weapon()
    {
        using var ai = new AIStage();
        var idle = (ProbeBehaviour?)null;
        var brain = Character(ai, "Unarmed", 1, Vector3.Zero, o =>
        {
            o.Get<BaseScript>()!.animationScript = o.Add<AnimationScript>();
            // The test never assigns the handler: the animation script comes to it through this
            // child, as its use further down shows.
            new SceneObject("Weapon").Transform.SetParent(o.Transform, false);
            // No weapon model under the handler.
            o.Transform.Find("Weapon")!.Object.Add<WeaponStateHandler>();
        });
        idle = Slot<ProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Idle);
        Slot<SecondProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Combat);
        ai.Stage.Step();
        brain.StartEngage();
        Assert.False(brain.engaging);
        Assert.Same(idle, brain.currentBehaviour);
        // Any object will do as the weapon. Nothing else changes between the two calls, so the
        // refusal hung on this field alone.
        brain.animationScript!.weaponHandler!.weapon = new SceneObject("Rifle");
        brain.StartEngage();
        Assert.True(brain.engaging);
    }

    [Fact]
    public void A_second_timed_dodge_within_4_5_seconds_is_ignored_a_forced_one_is_not()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero);
        // False asks for a timed dodge, which keeps to the 4.5 s wait, and true forces one. Either
        // way the dodge is a locked override that ends itself and takes its component away.
        brain.ForceDodge(false);
        Assert.IsType<Dodge>(brain.currentBehaviour);
        Assert.False(brain.CanOverrideBehaviour);
        Assert.True(ai.Stage.Host.RunUntil(() => brain.currentBehaviour == null, 1.5));   // it ended itself
        Assert.Null(brain.Get<Dodge>());

        // The first dodge was over within 1.5 s, so no behaviour stands in the way here: it is the
        // wait alone that refuses this one.
        brain.ForceDodge(false);
        Assert.Null(brain.currentBehaviour);
        brain.ForceDodge(true);
        Assert.IsType<Dodge>(brain.currentBehaviour);
        // Counted from the forced dodge, 4.6 s is past the wait whichever of the two dodges began
        // it.
        ai.Stage.Run(4.6);
        Assert.True(brain.CanTryDodge);
    }

    [Theory]
    [InlineData("")]
    [InlineData("dodging")]
    [InlineData("melee")]
    [InlineData("parkour")]
    [InlineData("advanced cover")]
    public void No_stagger_while_dodging_striking_crossing_a_link_or_in_an_advanced_cover(string state)
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero);
        // A name without a case sets no flag. That is the control, in which the stagger must take
        // hold; without it, a brain that never staggers would pass.
        switch (state)
        {
            case "dodging": brain.isDodging = true; break;
            case "melee": brain.isMeleeing = true; break;
            case "parkour": brain.inParkour = true; break;
            // Takes both flags: the character has to use advanced covers and be in one.
            case "advanced cover": brain.useAdvancedCover = brain.inCover = true; break;
        }
        brain.StaggerAgent();
        Assert.Equal(state == "", brain.IsStaggered);
    }

    [Fact]
    public void A_second_grenade_warning_keeps_the_first_grenade()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero);
        var first = new SceneObject("First").Transform;
        var second = new SceneObject("Second").Transform;
        brain.WarnOfGrenade(first, 6);
        // The distances differ on purpose: if the second warning replaced only a part of the
        // first, either the transform or the 6 would give it away.
        brain.WarnOfGrenade(second, 8);
        Assert.IsType<RunAwayFromGrenade>(brain.currentBehaviour);
        Assert.Same(first, brain.transformToRunFrom);
        Assert.Equal(6, brain.distToRunFromGrenades);
    }

    [Fact]
    public void An_explosion_that_kills_pushes_the_bodies_away_and_makes_the_teams_enemies()
    {
        using var ai = new AIStage();
        var creator = ai.Target("Bomber", 0, new Vector3(20, 0, 0));
        // The body is an object of its own, which stays as the corpse when the character stops.
        var corpse = new SceneObject("Body");
        var brain = Character(ai, "Victim", 1, Vector3.Zero, o =>
        {
            var anim = o.Add<AnimationScript>();
            anim.myAIBodyTransform = corpse.Transform;
            o.Get<BaseScript>()!.animationScript = anim;
            var bodies = new List<RigidBody?>();
            // With the blast at x = -2, the two parts lie 1.7 m and 2.3 m from it on the same
            // side, so both have to fly toward positive x, the left one included.
            foreach (var (name, at) in new[] { ("Left", new Vector3(-0.3f, 1, 0)), ("Right", new Vector3(0.3f, 1, 0)) })
            {
                var part = new SceneObject(name);
                part.Transform.SetParent(corpse.Transform, false);
                part.Transform.LocalPosition = at;
                part.Add<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
                var body = part.Add<RigidBody>();
                // Kinematic as on a living character: it is the death that has to free the parts
                // before a push can move them.
                body.IsKinematic = true;
                bodies.Add(body);
            }
            o.Get<HealthScript>()!.rigidbodies = bodies.ToArray();
            // Half of the 100 that the blast deals, so that it kills.
            o.Get<HealthScript>()!.health = 50;
        });
        // The teams must not be enemies beforehand, or the same question after the blast would
        // prove nothing.
        Assert.False(TeamsInfo.Info.IsEnemy(1, 0));
        var at = new Vector3(-2, 1, 0);
        brain.DamageByExplosion(100, at, 30, creator);
        ai.Stage.Step();
        Assert.True(brain.healthScript!.IsDead);
        Assert.False(brain.Object.ActiveSelf);
        Assert.True(corpse.ActiveSelf);
        Assert.True(TeamsInfo.Info.IsEnemy(1, 0));
        foreach (var body in brain.healthScript.rigidbodies)
        {
            Assert.False(body!.IsKinematic);
            Assert.True(Vector3.Dot(body.Velocity, body.Transform.Position - at) > 0, "pushed toward the blast");
        }
    }

    [Fact]
    public void Death_sends_OnAIDeath_tells_the_death_handlers_once_and_stops_the_character()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero, o => o.Add<DeathProbe>());
        var idle = Slot<ProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Idle);
        ai.Stage.Step();
        // Everything below is read without a step in between, so the message, the notice, the end
        // of the idle probe and the switching off all have to happen inside this call.
        brain.KillAI(false);
        var probe = brain.Get<DeathProbe>()!;
        Assert.Equal(1, probe.messages);
        Assert.Equal(1, probe.notices);
        Assert.Equal(1, idle.ended);
        Assert.False(brain.Object.ActiveSelf);
        brain.KillAI(false);   // a stopped brain dies once
        Assert.Equal(1, probe.notices);
    }

    [Fact]
    public void A_saved_brain_naming_no_tactical_behaviour_keeps_its_behaviours_and_an_empty_one_still_restores_run_on_alert()
    {
        using var ai = new AIStage();
        var brain = Character(ai, "A", 1, Vector3.Zero);
        var idle = Slot<ProbeBehaviour>(brain, CustomAIBehaviour.BehaviourLevel.Idle);
        ai.Stage.Step();
        // Names a component that is no behaviour, together with a lock. Restoring logs one error
        // and drops the override with its lock, so the brain is not left locked on nothing, but
        // run on alert is still taken over; it is set to false first so that the change shows.
        var bad = new BaseScript.BaseScriptState { canOverrideBehaviour = false, runOnAlertState = BaseScript.BaseScriptState.RunOnAlertSaveState.RunOnAlert };
        bad.currentOverrideBehaviour.Type = typeof(HealthScript);
        brain.runOnAlert = false;
        brain.Restore(bad);
        Assert.Same(idle, brain.currentBehaviour);
        Assert.True(brain.CanOverrideBehaviour);
        Assert.True(brain.runOnAlert);
        Assert.Single(TestGame.Errors());

        // Here no override is named at all: the behaviour in place stays, and run on alert is
        // switched back off.
        brain.Restore(new BaseScript.BaseScriptState { runOnAlertState = BaseScript.BaseScriptState.RunOnAlertSaveState.DoNothing });
        Assert.False(brain.runOnAlert);
        Assert.Same(idle, brain.currentBehaviour);
    }

    [Fact]
    public void Through_the_roster_a_bandit_comes_back_with_its_locked_override_run_on_alert_and_gun_at_rest()
    {
        using var game = RosterTests.TwoBandits();
        var west = game.Find("AI/BanditWest");
        var brain = west.Get<BaseScript>()!;
        brain.SetOverrideBehaviour(brain.GetBehaviour<Search>(), true);
        brain.runOnAlert = false;
        west.Get<GunScript>()!.IsIdle = true;
        // With the east bandit gone, only one brain with a gun can come back. The step lets the
        // destruction take effect before the save.
        EngineObject.Destroy(game.Find("AI/BanditEast"));
        game.Step();
        game.SaveAndReload();
        // The reload leaves these two stages to the caller; the restored brain is looked at only
        // after both of them and two more steps.
        EventManager.Instance.LoadFinalStage();
        EventManager.Instance.StartAI();
        game.Step(2);

        // The settlers of the level have brains too: the bandit is the one with a gun.
        var back = Assert.Single(EngineObject.FindAll<BaseScript>(), b => b.gunScript != null);
        // The restored bandit is found by search, and the references taken before the reload are
        // not used again.
        Assert.IsType<Search>(back.currentBehaviour);
        Assert.False(back.CanOverrideBehaviour);
        Assert.False(back.runOnAlert);
        Assert.True(back.gunScript!.IsRawIdle);
        Assert.Empty(TestGame.Errors());
    }
}
