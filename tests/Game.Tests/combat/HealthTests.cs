/*
 * Builds small objects on a CombatStage and checks how their health reacts to damage, death,
 * collisions and relayed hits. Most tests call Damage directly and read the result at once. Game
 * time is advanced only where physics has to bring a collision about or a relay has to start up.
 * Two small behaviours act as probes: SourceCatcher records which source a spawned object is told,
 * and Receiver records amounts that arrive by message. SourceCatcher's list is static, so each
 * test that uses it clears it first. A target made without a health argument starts at 100.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.combat;

/// The health of scene objects: taking damage, dying, collisions, the shared collider map and the damage
/// relay of a collider whose health is elsewhere.
public class HealthTests
{
    [Fact]
    public void Health_takes_damage_heals_up_to_its_maximum_and_dies_at_exactly_0_then_ignores_damage_until_a_reset()
    {
        using var stage = new CombatStage();
        var crate = stage.Target("Crate", new Vector3(0, 0.5f, 0), health: 30);
        Assert.Equal(30, crate.CurrentHealth);
        // The health runs 30, 30, 20, 24, 0 through these calls. The heal of 50 is capped at 30,
        // and the later heal of 4 is added in full because it stays below the maximum.
        crate.Damage(-50);
        Assert.Equal(30, crate.CurrentHealth);                 // a negative amount heals, never above the maximum
        crate.Damage(10);
        crate.Damage(-4);
        Assert.Equal(24, crate.CurrentHealth);
        crate.Damage(24);
        Assert.True(crate.IsDead);                            // exactly 0 kills
        crate.Damage(-10);
        Assert.Equal(0, crate.CurrentHealth);                 // dead: even a heal is ignored
        crate.Reset();
        Assert.Equal(30, crate.CurrentHealth);
        Assert.Same(crate.Transform, crate.Source);            // nothing recorded: the own transform stands in

        // A second object, because overkill needs a health that the last hit passes: 20 - 25 is
        // kept as -5, not raised to 0.
        var health = stage.Target("Barrel", new Vector3(3, 0.5f, 0), health: 20);
        health.Damage(25);
        Assert.Equal(-5, health.CurrentHealth);                // health may go below 0

        // Three states are tried in turn, each undone before the next, with one assertion at the
        // end. Any hit that got through would leave 25 or less in place of 30.
        crate.Enabled = false;
        crate.Damage(5);
        crate.Enabled = true;
        SceneLoadManager.LevelLoading = true;
        try { crate.Damage(5); }
        finally { SceneLoadManager.LevelLoading = false; }
        crate.Object.SetActive(false);
        crate.Damage(5);
        crate.Object.SetActive(true);
        Assert.Equal(30, crate.CurrentHealth);                // disabled, during a load or inactive: nothing
    }

    [Fact]
    public void Its_own_shot_does_not_hurt_a_handler_but_its_own_explosion_and_a_shot_of_nobody_known_do()
    {
        using var stage = new CombatStage();
        var turret = stage.Target("Turret", Vector3.Zero);
        // A bullet whose source is the handler's own transform is ignored. The explosion below has
        // the same source and costs 10, so the exemption depends on the damage type and not on the
        // source alone.
        turret.Damage(10, turret.Transform, DamageInfo.DamageType.Bullet, null);
        Assert.Equal(100, turret.CurrentHealth);
        turret.Damage(10, turret.Transform, DamageInfo.DamageType.Explosion, null);
        Assert.Equal(90, turret.CurrentHealth);
        // A shot passed on without an attacker names no source; reading Source meanwhile records the own
        // transform, which must not make the shot count as the handler's own.
        _ = turret.Source;
        // Expected to cost another 10, from 90 to 80: the check must use the null source of this
        // hit and not the transform that Source has just recorded.
        turret.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Bullet));
        Assert.Equal(80, turret.CurrentHealth);
    }

    /// <summary>
    /// A collision counts only above a strength of 10, and then costs the squared speed × 0.1 × the
    /// multiplier. At 11 that is 12.1, leaving 87.9. At exactly 10 the formula would give 10, but
    /// the threshold holds it back and the wall stays at 100.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 100f)]      // strength 10 is not above the threshold
    [InlineData(11f, 1f, 87.9f)]     // 121 × 0.1 = 12.1
    [InlineData(11f, 0f, 100f)]      // the multiplier left at 0 turns collision damage off
    public void A_hard_collision_deals_impact_damage_from_the_squared_relative_speed(float speed, float multiplier, float left)
    {
        using var stage = new CombatStage();
        var wall = stage.Target("Wall", new Vector3(0, 1, 0));
        wall.ImpactDamageMultiplier = multiplier;
        var infos = new List<DamageInfo>();
        var rock = stage.Box("Rock", new Vector3(0, 1, -3), new Vector3(0.4f, 0.4f, 0.4f), mass: 1);
        var body = rock.Get<RigidBody>()!;
        // Without gravity the rock keeps its height and its speed until it meets the wall, so the
        // speed given below is the relative speed of the impact.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, speed);
        // The rock starts 3 m away and covers 5 m or more in this time at either speed, so the
        // collision is sure to have happened.
        stage.Run(0.5);
        Assert.Equal(left, wall.CurrentHealth, 1);
        // The source is checked only where damage was dealt. It is the rock, although no shooter
        // was named.
        if (left < 100) Assert.Same(rock.Transform, wall.Source);
    }

    /// <summary>
    /// Static list, because the copies that report are made by the dying object and the test holds
    /// no reference to them. Each copy registers for the SetSource event of its own object as it
    /// wakes, so it is listening before it is told.
    /// </summary>
    sealed class SourceCatcher : Behaviour
    {
        public static readonly List<Transform> Told = new();
        protected override void OnWake() => zu_TargetEvent<Transform>.Register(Object, "SetSource", Told.Add);
    }

    [Fact]
    public void Death_spawns_each_set_object_once_and_tells_it_the_source()
    {
        using var stage = new CombatStage();
        SourceCatcher.Told.Clear();
        var crate = stage.Target("Crate", Vector3.Zero, health: 5);
        var piece = new SceneObject("Piece");
        piece.Add<SourceCatcher>();
        crate.DeathSpawnObjects = new SceneObject?[] { null, piece, null };
        var shooter = new SceneObject("Shooter").Transform;
        // The template carries a SourceCatcher as well and would be counted without the test on
        // the name, which only spawned copies match.
        static int Copies() => EngineObject.FindAll<SourceCatcher>().Count(c => c.Object.Name == "Piece(Clone)");

        crate.Damage(new DamageInfo(10, shooter, DamageInfo.DamageType.Bullet));
        Assert.Equal(1, Copies());                               // the empty entries are skipped
        Assert.Equal(new[] { shooter }, SourceCatcher.Told);
        crate.Damage(new DamageInfo(10, shooter, DamageInfo.DamageType.Bullet));
        Assert.Equal(1, Copies());                               // dead: no second death

        // Revives the crate, since a dead one could not show that the refused call below leaves it
        // alive.
        crate.Reset();
        crate.DieBySources(new[] { shooter });
        Assert.Contains("Warning (Crate (DamageHandler)) 'DieBySources' argument must contain 2 transforms.", CombatStage.Warnings());
        Assert.Equal(1, Copies());
        // The shooter recorded before the reset is no longer told. With no source left, the
        // crate's own transform takes its place.
        crate.Die();
        Assert.Equal(2, Copies());                               // without a recorded source the own transform is told
        Assert.Same(crate.Transform, SourceCatcher.Told[^1]);
    }

    /// <summary>
    /// Such a value would spoil the health for good: with NaN every comparison with 0 is false, so
    /// the death could never follow. The amount therefore has to be refused before it is
    /// subtracted.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Damage_that_is_not_finite_is_refused_with_a_line_and_a_later_lethal_hit_still_runs_the_death(float bad)
    {
        using var stage = new CombatStage();
        SourceCatcher.Told.Clear();
        var crate = stage.Target("Crate", Vector3.Zero, health: 5);
        var piece = new SceneObject("Piece");
        piece.Add<SourceCatcher>();
        crate.DeathSpawnObjects = new SceneObject?[] { piece };
        // Emptied so that the count below covers the two refusals alone, one for the plain amount
        // and one for the DamageInfo.
        Engine.Platform.Log.Clear();
        crate.Damage(bad);
        crate.Damage(new DamageInfo(bad, null, DamageInfo.DamageType.Explosion));
        Assert.Equal(5, crate.CurrentHealth);
        Assert.False(crate.IsDead);
        Assert.Equal(2, TestGame.Errors().Count(e => e.StartsWith("Refused damage to Crate") && e.Contains("not a finite number")));
        crate.Damage(5);
        Assert.True(crate.IsDead);
        Assert.Single(SourceCatcher.Told);                      // the death ran: its object was spawned and told
    }

    [Fact]
    public void Health_brought_to_exactly_0_dies_there_and_then()
    {
        using var stage = new CombatStage();
        var crate = stage.Target("Crate", Vector3.Zero, health: 5);
        var piece = new SceneObject("Piece");
        piece.Add<SourceCatcher>();
        crate.DeathSpawnObjects = new SceneObject?[] { piece };

        crate.Damage(2);
        // 5 - 2 - 3 is exactly 0. The copy is looked for without a step in between, so a death put
        // off to a later frame would fail here.
        crate.Damage(3);

        Assert.Equal(0, crate.CurrentHealth);
        Assert.Single(EngineObject.FindAll<SourceCatcher>(), c => c.Object.Name == "Piece(Clone)");
    }

    [Fact]
    public void Obsolete_settings_are_reported_when_the_handler_is_made()
    {
        using var stage = new CombatStage();
        var o = new SceneObject("Old");
        // While the object is inactive the new handler does not wake, which leaves time to fill in
        // the obsolete settings. Added to an active object, it would make its check before they
        // were set.
        o.SetActive(false);
        var h = o.Add<DamageHandler>();
        h.DeathEffect = new SceneObject("Smoke");
        h.Respawns = true;
        h.MaxRespawnTime = 3;
        o.SetActive(true);
        var warnings = CombatStage.Warnings();
        Assert.Contains("Old (DamageHandler)'DeathEffect' is obsolete! Please use the 'DeathSpawnObjects' array instead.", warnings);
        Assert.Contains("Old (DamageHandler) Respawns, MaxRespawnTime are obsolete and do nothing.", warnings);
    }

    [Fact]
    public void A_collider_is_looked_up_once_and_its_answer_kept_until_the_next_scene_load()
    {
        using var stage = new CombatStage();
        var figure = stage.Target("Figure", Vector3.Zero);
        var arm = stage.Box("Arm", new Vector3(1, 0, 0), Vector3.One);
        // The arm has no health of its own, so the lookup from its collider has to climb to the
        // figure.
        arm.Transform.SetParent(figure.Transform, true);
        var stone = stage.Box("Stone", new Vector3(5, 0, 0), Vector3.One);
        var stoneCollider = stone.Get<Collider>()!;
        Assert.Same(figure, DamageHandler.GetDamageHandlerOfCollider(arm.Get<Collider>()));
        Assert.Same(figure, DamageHandler.GetDamageHandlerOfCollider(figure.Get<Collider>()));   // entered when made
        Assert.Null(DamageHandler.GetDamageHandlerOfCollider(stoneCollider));
        // A null answer is kept like any other. Health added to an object after its collider was
        // looked up stays unknown to the map until a scene load empties it.
        var late = stone.Add<DamageHandler>();                  // its collider already has its answer in the map
        Assert.Null(DamageHandler.GetDamageHandlerOfCollider(stoneCollider));

        Scenes.Load("Empty");
        Assert.Empty(DamageHandler.Instances);
        _ = late;
    }

    [Fact]
    public void A_relay_hands_hits_to_its_health_with_the_attacker_as_source_and_forwards_bare_amounts_without_one()
    {
        using var stage = new CombatStage();
        var figure = stage.Target("Figure", Vector3.Zero);
        var arm = stage.Box("Arm", new Vector3(1, 0, 0), Vector3.One);
        arm.Transform.SetParent(figure.Transform, true);
        var relay = arm.Add<DamageTransfer>();
        var attacker = new SceneObject("Soldier").Add<Drelmak.TargetScript>();
        var caller = new SceneObject("Gun").Transform;
        // Gives the relay a step to find its health before it is hit.
        stage.Step();
        relay.Damage(10, caller, DamageInfo.DamageType.Physical, attacker);
        Assert.Equal(90, figure.CurrentHealth);
        Assert.Same(attacker.Transform, figure.Source);          // whatever transform the caller passed
        Assert.False(relay.IsDead);

        // A relay pointed at an object looks only in it and its children, never in its own parents.
        var other = stage.Box("Other", new Vector3(4, 0, 0), Vector3.One);
        var pointed = stage.Box("Pointed", new Vector3(1, 2, 0), Vector3.One);
        pointed.Transform.SetParent(figure.Transform, true);
        var aimed = pointed.Add<DamageTransfer>();
        // Set before the step in which the relay looks for its health. Other has none, and
        // although the figure above Pointed does, its 90 must stay untouched.
        aimed.TargetObject = other;
        var received = new List<float>();
        other.Add<Receiver>().Got = received;
        stage.Step();
        Assert.True(aimed.IsDead);                                // no health found there
        aimed.Damage(7, null, DamageInfo.DamageType.Bullet, null);
        Assert.Equal(new[] { 7f }, received);                    // the bare amount goes by message
        Assert.Equal(90, figure.CurrentHealth);

        // Without any health the amount goes up the relay's own object and parents, once.
        var loose = stage.Box("Loose", new Vector3(8, 0, 0), Vector3.One);
        var parent = new SceneObject("Cart");
        // Writes to the same list as the receiver on Other, so the final 7 and 3 show the order as
        // well as the number of messages. A second delivery on the way up would add another 3.
        parent.Add<Receiver>().Got = received;
        loose.Transform.SetParent(parent.Transform, true);
        var free = loose.Add<DamageTransfer>();
        stage.Step();
        free.Damage(3);
        Assert.Equal(new[] { 7f, 3f }, received);

        var bare = new SceneObject("Bare").Add<DamageTransfer>();
        stage.Step();
        Assert.Contains("Error (Bare (DamageTransfer)) This component requires a collider. Disabling self!", TestGame.Errors());
        Assert.False(bare.Enabled);
    }

    sealed class Receiver : Behaviour
    {
        public List<float> Got = new();
        /// <summary>
        /// Reached by its name through a message, with no reference from the relay, so the name and
        /// the single float parameter must stay as they are.
        /// </summary>
        public void Damage(float amount) => Got.Add(amount);
    }
}
