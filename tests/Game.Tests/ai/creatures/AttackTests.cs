/*
 * Checks the attacks a creature launches through its AttackSelector: the bite in AttackTests and
 * the jump in TeleportAttackTests. Most tests follow one path: override the main behaviour with
 * the selector, give it the targets, launch it, and see which attack it hands over to and when the
 * creature returns to Roam. Others ask an attack directly through TryInitialize whether it accepts
 * a target. Limits of distance and time are tested close to either side, and CreatureDice.Fixed
 * pins the draw where chance decides.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Resources;
using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.creatures;

public class AttackTests
{
    /// <summary>
    /// Makes a creature of team 2 that roams and can bite. The bite is the last of its attacks, and
    /// setup runs after the defaults, so it can change them.
    /// </summary>
    static SceneObject Biter(CreatureStage stage, Vector3 at, bool agent = false, Action<SceneObject>? setup = null, params Type[] more)
    {
        var parts = new List<Type> { typeof(Roam), typeof(AttackSelector) };
        parts.AddRange(more);
        parts.Add(typeof(AnimalAttackSomeone));
        if (agent) parts.Add(typeof(NavAgent));
        return stage.Creature("Biter", at, o =>
        {
            o.Add<TargetScript>().myTeamID = 2;
            var bite = o.Get<AnimalAttackSomeone>()!;
            // Low and high are both 7, so a blow that lands takes exactly 7.
            bite.damage = new RangedFloat(0, 100, 7, 7);
            if (agent) o.Get<NavAgent>()!.agentTypeId = AgentTypes.Dog;
            setup?.Invoke(o);
        }, parts.ToArray());
    }

    /// <summary>
    /// A point on the ground at this distance from the origin, with degrees turned from straight
    /// ahead: Off(3, 0) is 3 m along Z and Off(3, 90) is 3 m along X.
    /// </summary>
    static Vector3 Off(float distance, float degrees) =>
        new(MathF.Sin(degrees * MathF.PI / 180) * distance, 0, MathF.Cos(degrees * MathF.PI / 180) * distance);

    /// <summary>
    /// The reach ends between 1.4 and 1.6 m, and 60 degrees to the side is no longer in front.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, true)]
    [InlineData(1.4f, 60f, false)]
    [InlineData(1.6f, 0f, false)]
    public void A_blow_lands_only_within_reach_and_in_front(float distance, float degrees, bool hurt)
    {
        using var stage = new CreatureStage();
        var biter = Biter(stage, Vector3.Zero);
        var prey = stage.Prey("Prey", 1, Off(distance, degrees));
        var bite = biter.Get<AnimalAttackSomeone>()!;
        // The bite is set up without being launched, so the creature does not turn to the prey and
        // the angle stays as given.
        Assert.True(bite.TryInitialize(new List<Target> { prey.Record }));
        Assert.True(bite.IsTargeted(prey.Record));
        bite.Damage(false);
        Assert.Equal(hurt ? 7 : 0, prey.Sponge.Taken);
    }

    [Fact]
    public void A_strike_ends_after_the_final_event_and_without_one_after_five_seconds_with_a_warning()
    {
        using var stage = new CreatureStage();
        var biter = Biter(stage, Vector3.Zero);
        var host = biter.Get<Animal>()!;
        var prey = stage.Prey("Prey", 1, Off(1.4f, 60));
        var targets = new List<Target> { prey.Record };

        // Passing false leaves the selector unlaunched, so the targets can be given before
        // LunchBehaviour needs them.
        host.OverrideBehaviour<AttackSelector>(false)!.Initialize(targets);
        host.CurrentOverrideBehaviour!.LunchBehaviour();
        Assert.IsType<AnimalAttackSomeone>(host.CurrentOverrideBehaviour);
        // Gives the biter time to turn through the 60 degrees; without it the blow would miss.
        stage.Run(1);
        // True marks the final damage event of the strike. The pause after it lasts about half a
        // second: still on at 0.45, over at 0.55.
        biter.Get<AnimalAttackSomeone>()!.Damage(true);
        stage.Run(0.45);
        Assert.IsType<AnimalAttackSomeone>(host.CurrentOverrideBehaviour);   // the pause after the attack
        stage.Run(0.1);
        Assert.Null(host.CurrentOverrideBehaviour);
        Assert.Equal(7, prey.Sponge.Taken);   // it turned to face the prey before the blow

        host.OverrideBehaviour<AttackSelector>(false)!.Initialize(targets);
        host.CurrentOverrideBehaviour!.LunchBehaviour();
        // No damage event is sent this time, so the five-second limit has to end the strike; the
        // usual pause then follows.
        stage.Run(5.2);
        Assert.Contains(CombatStageWarnings(), w => w.Contains("no final damage event"));
        stage.Run(0.5);
        Assert.Null(host.CurrentOverrideBehaviour);
    }

    static string[] CombatStageWarnings() => combat.CombatStage.Warnings();

    [Fact]
    public void The_selector_with_no_attack_that_accepts_hands_the_creature_back_and_the_bite_draws_its_target_from_all()
    {
        using var stage = new CreatureStage();
        var biter = Biter(stage, Vector3.Zero);
        var host = biter.Get<Animal>()!;
        // With no targets no attack accepts, and the selector gives the creature back during the
        // launch itself.
        host.OverrideBehaviour<AttackSelector>(false)!.Initialize(new List<Target>());
        host.CurrentOverrideBehaviour!.LunchBehaviour();
        Assert.Null(host.CurrentOverrideBehaviour);
        Assert.IsType<Roam>(host.Behaviour);

        var three = new List<Target> { stage.Prey("A", 1, Off(3, 0)).Record, stage.Prey("B", 1, Off(3, 90)).Record, stage.Prey("C", 1, Off(3, 180)).Record };
        var bite = biter.Get<AnimalAttackSomeone>()!;
        var drawn = new HashSet<Target>();
        // Three targets split the draw into thirds: 0 gives the first, 0.34 the second, and 0.67
        // and 0.99 the third, so all three are drawn.
        foreach (float u in new[] { 0f, 0.34f, 0.67f, 0.99f })
        {
            CreatureDice.Fixed = () => u;
            bite.TryInitialize(three);
            drawn.Add(bite.target!);
            Assert.Single(three, t => bite.IsTargeted(t));
        }
        Assert.Equal(3, drawn.Count);
    }

    [Fact]
    public void A_target_beyond_30_m_for_15_s_ends_the_chase_and_coming_back_within_resets_the_count()
    {
        using var stage = new CreatureStage().Ground();
        // With no speed the biter stays at the origin, so the distance depends only on where the
        // prey is put.
        var biter = Biter(stage, Vector3.Zero, agent: true, o => o.Get<AnimalAttackSomeone>()!.attackMovingSpeed = 0);
        var host = biter.Get<Animal>()!;
        var prey = stage.Prey("Prey", 1, new Vector3(0, 0, 35));
        host.OverrideBehaviour<AttackSelector>(false)!.Initialize(new List<Target> { prey.Record });
        host.CurrentOverrideBehaviour!.LunchBehaviour();
        stage.Run(10);
        prey.Script.Transform.Position = new Vector3(0, 0, 20);
        // A few frames at 20 m are enough to reset the count. Without the reset the 10 s before
        // and the 14.7 s after would add up to well over 15.
        stage.Step(3);
        prey.Script.Transform.Position = new Vector3(0, 0, 35);
        stage.Run(14.7);
        Assert.IsType<AnimalAttackSomeone>(host.CurrentOverrideBehaviour);
        // Brings the time beyond 30 m to 15.2 s, which ends the chase.
        stage.Run(0.5);
        Assert.Null(host.CurrentOverrideBehaviour);
    }

    /// <summary>
    /// The picked index is spread over 0 to 1 by dividing by the count less one. A draw of 0.5
    /// times 3 picks index 1, and 1 / 2 gives 0.5; 0.99 picks index 2, which gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.99f, 1f)]
    public void Three_attack_animations_are_picked_as_0_one_half_and_1(float draw, float variant)
    {
        using var stage = new CreatureStage();
        // Uses the shipped dog, because the result is read from its Animator, which the bare test
        // creatures are not given.
        var dog = EngineObject.Spawn(Assets.Load<Template>("AI/Creatures/Dog")!.Root, new Vector3(0, 0, 0), Quaternion.Identity);
        stage.Step();
        var bite = dog.Get<AnimalAttackSomeone>()!;
        bite.regularAnimationsCount = 3;
        var prey = stage.Prey("Prey", 1, new Vector3(0, 0, 1));
        dog.Get<MonsterSensors>()!.NoticeATarget(prey.Record);
        CreatureDice.Fixed = () => draw;
        var host = dog.Get<Animal>()!;
        host.OverrideBehaviour<AttackSelector>(false)!.Initialize(new List<Target> { prey.Record });
        host.CurrentOverrideBehaviour!.LunchBehaviour();
        Assert.Equal(variant, dog.GetInChildren<Animator>()!.GetFloat("BiteVariant"), 3);
    }
}

/// <summary>
/// The jump attack: which targets it takes, how it lands and passes on to the bite, and how it
/// gives up when no jump is possible.
/// </summary>
public class TeleportAttackTests
{
    /// <summary>
    /// Carries both the jump and the bite, so the selector has a choice; at 12 m it is expected to
    /// launch the jump. Without the agent the creature has no way to jump.
    /// </summary>
    static SceneObject Ghoul(CreatureStage stage, bool agent = true) => stage.Creature("Ghoul", Vector3.Zero, o =>
    {
        o.Add<TargetScript>().myTeamID = 2;
        if (agent) o.Get<NavAgent>()!.agentTypeId = AgentTypes.Dog;
    }, agent ? new[] { typeof(Roam), typeof(AttackSelector), typeof(TeleportAttack), typeof(AnimalAttackSomeone), typeof(NavAgent) }
             : new[] { typeof(Roam), typeof(AttackSelector), typeof(TeleportAttack), typeof(AnimalAttackSomeone) });

    [Theory]
    [InlineData(false, false)]   // no navigation agent: it can never jump
    [InlineData(true, true)]     // the target is gone when the wind-up ends
    public void A_wind_up_that_ends_without_a_jump_hands_back_to_the_main_behaviour(bool agent, bool targetGoes)
    {
        using var stage = new CreatureStage().Ground();
        var ghoul = Ghoul(stage, agent);
        var host = ghoul.Get<Animal>()!;
        var prey = stage.Prey("Prey", 1, new Vector3(0, 0, 12));
        var teleport = ghoul.Get<TeleportAttack>()!;
        int teleports = 0, stops = 0;
        teleport.onTeleport.AddListener(() => teleports++);
        teleport.onStopTeleport.AddListener(() => stops++);
        host.OverrideBehaviour<AttackSelector>(false)!.Initialize(new List<Target> { prey.Record });
        host.CurrentOverrideBehaviour!.LunchBehaviour();
        Assert.Same(teleport, host.CurrentOverrideBehaviour);
        // Cleared after the launch, so only the handing back is compared below.
        Recorder.Log.Clear();
        if (targetGoes) EngineObject.Destroy(prey.Script.Object);
        stage.Run(1.1);
        // A failed jump still raises the stop event once, so whatever a listener began on
        // onTeleport gets its end.
        Assert.Equal((1, 1), (teleports, stops));
        Assert.Null(host.CurrentOverrideBehaviour);
        Assert.Equal("Roam.Continue(TeleportAttack)", string.Join(" ", Recorder.Log));
        Assert.True(ghoul.Get<Roam>()!.Enabled);
        // The cooldown belongs to a jump that took place, so a new target at 9 m is accepted at
        // once.
        Assert.True(teleport.TryInitialize(new List<Target> { stage.Prey("Next", 1, new Vector3(0, 0, 9)).Record }));   // no cooldown taken
    }

    /// <summary>
    /// The lower bound includes 5 itself. In the last row the distance would do, but the negative
    /// priority marks the target as hidden.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 1, false)]
    [InlineData(5f, 1, true)]
    [InlineData(8f, -1, false)]
    public void A_target_is_taken_from_5_m_on_and_never_when_hidden(float distance, float priority, bool taken)
    {
        using var stage = new CreatureStage();
        var ghoul = Ghoul(stage);
        var prey = stage.Prey("Prey", 1, new Vector3(0, 0, distance));
        prey.Script.targetPriority = priority;
        Assert.Equal(taken, ghoul.Get<TeleportAttack>()!.TryInitialize(new List<Target> { prey.Record }));
    }

    [Fact]
    public void It_lands_in_front_of_the_target_hands_over_to_the_bite_and_cools_down_for_3_to_4_seconds()
    {
        using var stage = new CreatureStage().Ground();
        var ghoul = Ghoul(stage);
        var host = ghoul.Get<Animal>()!;
        var prey = stage.Prey("Prey", 1, new Vector3(0, 0, 12));
        // The prey looks back at the ghoul, so one metre in front of it is Z = 11, where the
        // landing is checked to within 0.3 m.
        prey.Script.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitZ);
        var teleport = ghoul.Get<TeleportAttack>()!;
        int stops = 0;
        teleport.onStopTeleport.AddListener(() => stops++);
        var offer = new List<Target> { prey.Record };
        host.OverrideBehaviour<AttackSelector>(false)!.Initialize(offer);
        host.CurrentOverrideBehaviour!.LunchBehaviour();
        Assert.Same(teleport, host.CurrentOverrideBehaviour);
        // The wind-up takes about one second: at 0.9 the ghoul has not left its place, at 1.1 it
        // has landed and the bite has taken over.
        stage.Run(0.9);
        Assert.True(ghoul.Transform.Position.Z < 1);
        stage.Run(0.2);
        Assert.IsType<AnimalAttackSomeone>(host.CurrentOverrideBehaviour);
        Assert.True(Vector3.Distance(ghoul.Transform.Position, new Vector3(0, 0, 11)) < 0.3f, $"landed at {ghoul.Transform.Position}");
        Assert.Equal(1, stops);
        // The bite must get the same target the jump was made for.
        Assert.True(ghoul.Get<AnimalAttackSomeone>()!.IsTargeted(prey.Record));

        // Far beyond the 5 m minimum, so a refusal can come only from the cooldown.
        prey.Script.Transform.Position = new Vector3(0, 0, 30);
        stage.Run(2.5);
        Assert.False(teleport.TryInitialize(offer));
        // At least 4 s have now passed since the jump, the longest the cooldown can last; the
        // check before came at under 3 s, the shortest.
        stage.Run(1.5);
        Assert.True(teleport.TryInitialize(offer));
    }
}
