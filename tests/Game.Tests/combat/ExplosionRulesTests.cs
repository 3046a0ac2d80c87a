/*
 * Sets off explosives in small scenes built on CombatStage and compares the health lost, the speed
 * gained and the calls recorded by test receivers with what the curves give for each distance.
 * Charge, Crate, Character and Creature build the scene; Fuse, Decoration, Brain, Controller and
 * Ears take the place of game components and note what reaches them. The stage is stepped before
 * each blast so that the charge's volume can collect the colliders near it. Damage lands within
 * the Explode call itself, while the push is read as a speed one step later.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Weaponry;

namespace Fallow.Game.Tests.combat;

/// Explosions built in code: the default curves, repeated and nested explosions, and what reaches the AI.
public class ExplosionRulesTests
{
    static Explosive Charge(CombatStage stage, Vector3 at, bool createTrigger = true)
    {
        var o = new SceneObject("Charge") { Layer = zu_Layer.IgnoreRaycast };
        o.Transform.Position = at;
        o.SetActive(false);   // set up before it is enabled, as content would be
        var charge = o.Add<Explosive>();
        charge.createTrigger = createTrigger;
        charge.explosionMask = LayerMask.Everything;
        // The shift turns the layer number into a mask bit. Only the Default layer blocks, and the
        // charge itself sits on IgnoreRaycast, outside that mask.
        charge.blockingMask = new LayerMask(1 << zu_Layer.Default);
        o.SetActive(true);
        return charge;
    }

    /// A loose box with plenty of health, without gravity so that its speed is the push alone.
    static DamageHandler Crate(CombatStage stage, string name, Vector3 at)
    {
        // A health of 1000 outlasts every blast here, and a mass of 10 makes the speed a tenth of
        // the impulse: 405 gives 40.5 m/s.
        var health = stage.Target(name, at, health: 1000, mass: 10);
        health.Get<RigidBody>()!.UseGravity = false;
        return health;
    }

    /// <summary>
    /// The radius is 10 m. In the last row the crate, 1 m wide, has its near face at 9.9 m and so
    /// is still caught; the curves are then read at 1.04 and keep their end values of 30 and 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]        // at the centre: no damage, and no direction to push in
    [InlineData(5f, 15f, 405f)]     // half the radius
    [InlineData(10f, 30f, 10f)]     // the rim
    [InlineData(10.4f, 30f, 10f)]   // its transform outside, its bounds inside: the curves past their end
    public void The_default_curves_rise_in_damage_and_fall_in_push_over_the_radius(float distance, float damage, float impulse)
    {
        using var stage = new CombatStage();
        var crate = Crate(stage, "Crate", new Vector3(0, 1, distance));
        var charge = Charge(stage, new Vector3(0, 1, 0));
        stage.Step(2);
        Assert.Contains(crate.Get<Collider>()!, charge.objectsInVolume);
        charge.Explode();
        stage.Step();
        Assert.Equal(1000 - damage, crate.CurrentHealth, 3);
        float speed = crate.Get<RigidBody>()!.Velocity.Z;
        // The speed may fall short by up to 3 percent but hardly exceed the value: for 405 it must
        // lie between about 39.3 and 40.5. The 0.0001 gives the row with no push some room around
        // zero.
        Assert.InRange(speed, impulse / 10 * 0.97f - 1e-4f, impulse / 10 + 1e-4f);
    }

    [Fact]
    public void Two_explode_calls_are_two_whole_explosions()
    {
        using var stage = new CombatStage();
        var crate = Crate(stage, "Crate", new Vector3(0, 1, 5));
        var charge = Charge(stage, new Vector3(0, 1, 0));
        int blasts = 0;
        charge.onExplosion.AddListener(() => blasts++);
        stage.Step(2);
        charge.Explode();
        charge.Explode();
        Assert.Equal(2, blasts);
        // The crate stands at half the radius and loses 15 to each call, so 970 is left; a second
        // call in the same frame is not swallowed.
        Assert.Equal(1000 - 2 * 15, crate.CurrentHealth, 3);
    }

    /// A receiver that sets the explosion off again the first time it is hurt: a chain reaction.
    sealed class Fuse : Behaviour, IDamagable
    {
        public Explosive? charge;
        public int hits;
        public bool IsDead => false;

        public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider)
        {
            // The count goes up before the comparison, so the hit from the inner explosion is
            // number 2 and starts nothing. Without this guard the two would call each other
            // without end.
            if (++hits == 1) charge!.Explode();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_explosion_from_a_receiver_hits_every_receiver_once_per_explosion(bool createTrigger)
    {
        using var stage = new CombatStage();
        var crates = new[] { Crate(stage, "West", new Vector3(-3, 1, 0)), Crate(stage, "East", new Vector3(3, 1, 0)), Crate(stage, "North", new Vector3(0, 1, 3)) };
        var fuseBox = stage.Box("Fuse", new Vector3(0, 1, -3), Vector3.One, mass: 1);
        fuseBox.Get<RigidBody>()!.UseGravity = false;
        var fuse = fuseBox.Add<Fuse>();
        var charge = Charge(stage, new Vector3(0, 1, 0), createTrigger);
        fuse.charge = charge;
        stage.Step(2);
        charge.Explode();
        // The inner explosion runs in the middle of the outer one; each keeps its own lists and sets, so
        // neither empties what the other is walking through.
        Assert.Equal(2, fuse.hits);
        // Each crate is 3 m from the charge, hence 0.3 of the radius, and is hurt once by the
        // outer and once by the inner explosion.
        Assert.All(crates, c => Assert.Equal(1000 - 2 * charge.damageOverDistance.Evaluate(0.3f), c.CurrentHealth, 3));
    }

    /// A decoration that is destructible and a damage receiver at once.
    sealed class Decoration : Behaviour, IDestroyable, IDamagable
    {
        public readonly List<(float, Vector3)> Destroyed = new();
        public readonly List<(float, DamageInfo.DamageType)> Damaged = new();
        /// <summary>
        /// The two events are here because the interfaces ask for them; the class itself never
        /// raises them. What a test reads are the two lists above.
        /// </summary>
        readonly Decorations.OnDecorationDestroyed destroyed = new();
        readonly Decorations.OnDecorationDamageVelmoEvent damaged = new();

        Decorations.OnDecorationDestroyed IDestroyable.OnDestroyed => destroyed;
        public Decorations.OnDecorationDamageVelmoEvent OnDamage => damaged;
        public bool IsDead => false;

        public void GetDamage(float damage, Vector3 position, Sensors.DamageSensorDataProvider? dataProvider) => Destroyed.Add((damage, position));
        public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider) => Damaged.Add((amount, type));
    }

    [Fact]
    public void A_decoration_of_several_colliders_that_is_destructible_and_a_receiver_takes_both_once()
    {
        using var stage = new CombatStage();
        var body = stage.Box("Statue", new Vector3(0, 1, 5), Vector3.One, mass: 50);
        body.Get<RigidBody>()!.UseGravity = false;
        var head = new SceneObject("Head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        head.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var decoration = body.Add<Decoration>();
        var charge = Charge(stage, new Vector3(0, 1, 0));
        stage.Step(2);
        // Both colliders are in the volume, so the single entries below show that hits are merged
        // per receiver and not counted per collider. The 15 belongs to the statue's own distance
        // of 5 m; the head's centre is a little farther, about 5.1 m.
        Assert.Equal(2, charge.objectsInVolume.Count);
        charge.Explode();
        Assert.Equal((15f, Vector3.Zero), Assert.Single(decoration.Destroyed));   // an explosion passes no direction
        Assert.Equal((15f, DamageInfo.DamageType.Explosion), Assert.Single(decoration.Damaged));
    }

    sealed class Brain : BaseScript
    {
        public readonly List<(float Damage, Vector3 At, float Power, TargetScript? Creator)> Blasts = new();

        /// <summary>
        /// Replaces the base reaction without calling it, so a blast is only written down and has
        /// no further effect on the character.
        /// </summary>
        public override void DamageByExplosion(float damage, Vector3 position, float power, TargetScript? creator)
            => Blasts.Add((damage, position, power, creator));
    }

    sealed class Controller : ControllerScript
    {
        public readonly List<(Vector3 At, float Radius)> Alerts = new();

        public override void CreateAlert(Vector3 position, float radius, List<int>? teams = null) => Alerts.Add((position, radius));
    }

    sealed class Ears : IAnimalBehaviour, IAnimalBehaviourSoundHandler
    {
        public readonly List<(Vector3, float)> Heard = new();
        public bool fails;

        public void Init(Animal animal, IAnimalBehaviour? previousBehaviour) { }
        public void DoSuspendBehaviour(IAnimalBehaviour? suspendedBy) { }
        public void ContinueBehaviour(Animal animal, IAnimalBehaviour? previousBehaviour) { }
        public void LunchBehaviour() { }
        public void Finish() { }
        public void Stop() { }

        public void OnLoudSound(Vector3 position, float radius)
        {
            // Thrown before the sound is noted, so a failing creature hears nothing. The message
            // "deaf" is what the log check at the end looks for.
            if (fails) throw new InvalidOperationException("deaf");
            Heard.Add((position, radius));
        }
    }

    static Brain Character(CombatStage stage, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var brain = o.Add<Brain>();
        // Puts the aimed-at point 1 m above the character's origin; the blast's distance is
        // measured to this point.
        o.Add<TargetMarker>().targetShift = new Vector3(0, 1, 0);
        o.Add<TargetScript>();
        return brain;
    }

    static Ears Creature(string name, bool fails = false)
    {
        var ears = new Ears { fails = fails };
        new SceneObject(name).Add<Animal>().behaviour = ears;
        return ears;
    }

    [Fact]
    public void An_explosion_hurts_the_AI_characters_it_can_see_alerts_the_AI_and_tells_every_creature()
    {
        using var stage = new CombatStage();
        var controller = new SceneObject("AI").Add<Controller>();
        var open = Character(stage, "Open", new Vector3(0, 0, 4));
        var hidden = Character(stage, "Hidden", new Vector3(4, 0, 0));
        var far = Character(stage, "Far", new Vector3(0, 0, -12));
        // Hidden is in range at 4 m, but the wall crosses the line to it at x = 2, reaching from
        // 0.5 m below the ground to 2.5 m up. Far has a clear view and is out of range at 12 m, so
        // each is spared for a different reason.
        stage.Box("Wall", new Vector3(2, 1, 0), new Vector3(0.3f, 3, 3));
        var first = Creature("Dog");
        // The failing creature is made between two working ones, so one of them comes after it
        // whether they are told in order of creation or in reverse.
        Creature("Crow", fails: true);
        var last = Creature("Rat");
        var charge = Charge(stage, new Vector3(0, 0.5f, 0));
        stage.Step(2);
        var player = new SceneObject("Thrower").Add<TargetScript>();

        charge.Explode(null, player);

        var (damage, at, power, creator) = Assert.Single(open.Blasts);
        // From (0, 0.5, 0) to the marker at (0, 1, 4) is about 4.03 m, so t is about 0.403.
        // Measured to the character's feet the distance would be the same, as they lie 0.5 m below
        // the charge.
        float t = Vector3.Distance(charge.Transform.Position, new Vector3(0, 1, 4)) / charge.damageRadius;   // measured to the marker
        Assert.Equal(charge.damageOverDistance.Evaluate(t), damage, 4);
        Assert.Equal(charge.forceOverDistance.Evaluate(t), power, 4);
        Assert.Equal(charge.Transform.Position, at);
        Assert.Same(player, creator);
        Assert.Empty(hidden.Blasts);
        Assert.Empty(far.Blasts);
        Assert.Equal((charge.Transform.Position, 10f), Assert.Single(controller.Alerts));
        Assert.Equal((charge.Transform.Position, 10f), Assert.Single(first.Heard));
        Assert.Single(last.Heard);                                   // one creature failing stops no other
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Exception while handling animal event deaf"));
    }
}
