/*
 * Checks the shot rules in isolation, first on single parts and then on whole shots.
 * BallisticObject is asked directly how a shot meets a surface and what position, direction and
 * bullet continue from it. The later tests build targets and boxes on a CombatStage, step it once,
 * and pass a bullet and a muzzle to Shots.Resolve, which returns the flight segments.
 * CountingController and Debris stand in the scene as recorders of the calls a shot makes on the
 * way. Random variation is either sampled many times against bounds or switched off.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Decorations;

namespace Fallow.Game.Tests.combat;

/// The rules of the damage record, of shot resolution and of ballistic surfaces, on small stages.
public class ShotRulesTests
{
    [Fact]
    public void A_record_without_a_source_prints_its_type_and_amount_and_an_empty_from()
    {
        Assert.Equal("Bullet 12.50 from ", new DamageInfo(12.5f, null, DamageInfo.DamageType.Bullet).ToString());
        using var stage = new CombatStage();
        var t = new SceneObject("Zone").Transform;
        var info = new DamageInfo(3, t, DamageInfo.DamageType.Radiation);
        Assert.Same(info.Source, info.OriginalSource);
        Assert.Equal("Radiation 3.00 from Zone (Transform)", info.ToString());
    }

    /// <summary>
    /// The multiplier starts at 0, so a limb whose value is never set swallows the hit: 25 × 0 = 0.
    /// Set to 1.5 it gives 37.5.
    /// </summary>
    [Fact]
    public void A_modifier_left_at_its_default_multiplier_turns_a_melee_hit_into_nothing()
    {
        using var stage = new CombatStage();
        var modifier = new SceneObject("Limb").Add<MultiplyDamageModifier>();
        Assert.Equal(0, modifier.ModifyDamage(25));
        modifier.multiplier = 1.5f;
        Assert.Equal(37.5f, modifier.ModifyDamage(25));
    }

    /// <summary>
    /// An angle of 1 is a head-on hit and 0 runs along the surface. Penetration is decided first:
    /// at angle 0 a power of 100 goes through, while 99 falls short and glances off. A shot too
    /// weak to pass ricochets only at a small enough angle, and otherwise stops.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0.3f, BallisticObject.InterationType.Penetration)]    // exactly the power a head-on hit needs
    [InlineData(9f, 1f, 0.3f, BallisticObject.InterationType.None)]            // too weak, and too square to glance off
    [InlineData(9f, 0.9f, 0.3f, BallisticObject.InterationType.None)]
    [InlineData(9f, 0.2f, 0.3f, BallisticObject.InterationType.Ricochet)]      // a grazing hit always glances off
    [InlineData(9f, 0.2f, -0.01f, BallisticObject.InterationType.None)]        // unless ricochets are switched off
    [InlineData(100f, 0f, 0.3f, BallisticObject.InterationType.Penetration)]   // along the surface it takes ten times the power
    [InlineData(99f, 0f, 0.3f, BallisticObject.InterationType.Ricochet)]
    public void Power_and_angle_decide_how_a_shot_meets_a_surface(float power, float angle, float ricochetChange, BallisticObject.InterationType expected)
    {
        using var stage = new CombatStage();
        var surface = new SceneObject("Plate").Add<BallisticObject>();
        surface.ricochetChange = ricochetChange;
        Assert.Equal(expected, surface.GetInterationType(power, angle));
    }

    [Fact]
    public void A_continued_shot_starts_behind_a_penetrated_surface_and_keeps_a_fifth_to_a_half_of_its_values()
    {
        using var stage = new CombatStage();
        var surface = new SceneObject("Plate").Add<BallisticObject>();
        var p = new Vector3(1, 2, 3);
        var n = Vector3.UnitZ;
        // Half a unit against the normal, here from (1, 2, 3) to (1, 2, 2.5), puts the new start
        // behind a thin surface so that the continued shot does not strike it again.
        Assert.Equal(p - n * 0.5f, surface.GetModifiedPosition(p, n, BallisticObject.InterationType.Penetration));
        Assert.Equal(p, surface.GetModifiedPosition(p, n, BallisticObject.InterationType.Ricochet));
        Assert.Equal(Vector3.Zero, surface.GetNewDirection(Vector3.UnitX, n, BallisticObject.InterationType.None));

        var bullet = new Bullet(100, 50, 0.02f, null, 3, 10, null, null);
        // The losses are random on each call, so one sample would prove little; 200 make a value
        // outside the bounds likely to show.
        for (int i = 0; i < 200; i++)
        {
            var b = surface.ModifyBullet(bullet, BallisticObject.InterationType.Penetration);
            Assert.InRange(b.damage, 20f, 50f);
            Assert.InRange(b.fireRange, 10f, 25f);
            Assert.InRange(b.penetrationPower, 1f, 5f);
            // The count comes back unchanged, so whoever continues the shot has to keep track of
            // the penetrations left.
            Assert.Equal(3, b.penetrationsCount);
            Assert.Equal(0.02f, b.dispersion);
        }
        // Without an interaction the bullet passes through unaltered.
        Assert.Equal(bullet, surface.ModifyBullet(bullet, BallisticObject.InterationType.None));
    }

    [Fact]
    public void A_deviated_direction_keeps_its_length_and_stays_inside_its_cone_also_straight_up()
    {
        using var stage = new CombatStage();
        var surface = new SceneObject("Plate").Add<BallisticObject>();
        foreach (var direction in new[] { new Vector3(0, 2, 0), new Vector3(0, -1, 0), new Vector3(3, 0, 4) })
        {
            float widest = 0;
            for (int i = 0; i < 300; i++)
            {
                var d = surface.ModifyDirection(direction, 10);
                Assert.Equal(direction.Length(), d.Length(), 4);
                // The clamp is needed because rounding can push the dot product of two unit
                // vectors just past 1, where Acos returns NaN.
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d), Vector3.Normalize(direction)), -1, 1)) * 180 / MathF.PI;
                Assert.True(angle <= 10.01f, $"{direction} turned {angle} degrees");
                // The widest turn is kept because the upper bound alone would also pass for a
                // direction that never deviates.
                widest = MathF.Max(widest, angle);
            }
            // Straight up the first turn takes the forward axis; without it the direction would never move.
            Assert.True(widest > 5, $"{direction} never turned more than {widest} degrees");
        }
        // A variation of 0 must give the direction back, up to rounding.
        var unchanged = surface.ModifyDirection(new Vector3(0.3f, 0.1f, 1), 0);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.1f, 1), unchanged) < 1e-5f, $"{unchanged}");
    }

    [Fact]
    public void A_straight_shot_flies_along_the_forward_axis_and_reads_its_falloff_at_distance_over_range_clamped()
    {
        using var stage = new CombatStage();
        var near = stage.Target("Near", new Vector3(0, 1, 10.6f));
        var from = stage.Muzzle(new Vector3(0, 1, 0), Vector3.UnitZ);
        stage.Step();

        var falloff = Curve.Linear(0, 1, 1, 0);   // 1 at the muzzle, 0 at the end of the range
        var segments = Shots.Resolve(Shots.Plain(damage: 40, range: 20, falloff: falloff), from);
        var (origin, direction, distance, secondary) = Assert.Single(segments);
        Assert.Equal(from.Position, origin);
        Assert.Equal(Vector3.UnitZ, direction);
        Assert.False(secondary);
        Assert.Equal(10, distance, 3);   // the face at 10.1, less the sweep's radius
        // Halfway along the range the falloff is 0.5, so 40 × 0.5 = 20 is taken and 80 is left.
        Assert.Equal(100 - 40 * falloff.Evaluate(distance / 20), near.CurrentHealth, 3);

        // Each shot needs a target at full health, or the damage of the one before would be
        // counted again.
        near.Reset();
        Shots.Resolve(Shots.Plain(damage: 40, falloff: Curve.Constant(0, 1, 3)), from);
        Assert.Equal(60, near.CurrentHealth, 3);                     // a falloff above 1 deals the full damage
        near.Reset();
        // An unclamped −2 would heal the target; the clamp to 0 leaves it at exactly 100.
        Shots.Resolve(Shots.Plain(damage: 40, falloff: Curve.Constant(0, 1, -2)), from);
        Assert.Equal(100, near.CurrentHealth);                       // and below 0 nothing

        // The target's face lies about 10 away, out of reach for a range of 5.
        var missed = Assert.Single(Shots.Resolve(Shots.Plain(range: 5), from));
        Assert.Equal(5, missed.Distance);                            // a miss reports the whole range
    }

    /// <summary>
    /// Replaces the alert with a record of its position, so a test can count the alerts and see
    /// where each was raised.
    /// </summary>
    sealed class CountingController : Drelmak.ControllerScript
    {
        public readonly List<Vector3> Alerts = new();
        public override void CreateAlert(Vector3 position, float radius, List<int>? teams = null) => Alerts.Add(position);
    }

    /// <summary>
    /// Implements both damage interfaces on one component and logs the calls in order, which shows
    /// whether a shot serves both and which comes first.
    /// </summary>
    sealed class Debris : Behaviour, IDestroyable, IDamagable
    {
        public readonly List<string> Calls = new();
        public Vector3 Direction;
        // Explicit: the name of the event is taken by the lifecycle callback of every component.
        OnDecorationDestroyed IDestroyable.OnDestroyed { get; } = new();
        public OnDecorationDamageVelmoEvent OnDamage { get; } = new();
        /// <summary>
        /// The second argument is called position, but the shot passes its direction of flight
        /// there; the test compares it with the Z axis.
        /// </summary>
        public void GetDamage(float damage, Vector3 position, Sensors.DamageSensorDataProvider? dataProvider) { Calls.Add($"destroyable {damage}"); Direction = position; }
        public void Damage(float amount, Transform? source, DamageInfo.DamageType type, Drelmak.TargetScript? provider) => Calls.Add($"damagable {amount} {type} {source!.Object.Name}");
        /// <summary>
        /// Stays false, so the component goes on looking alive however many hits it has logged.
        /// </summary>
        public bool IsDead => false;
    }

    [Fact]
    public void A_shot_through_two_plates_alerts_at_each_hit_and_hurts_with_the_first_origin_as_source()
    {
        using var stage = new CombatStage();
        var controller = new SceneObject("AI").Add<CountingController>();
        var plateA = stage.Box("PlateA", new Vector3(0, 1, 5), new Vector3(2, 2, 0.05f));
        var plateB = stage.Box("PlateB", new Vector3(0, 1, 10), new Vector3(2, 2, 0.05f));
        foreach (var p in new[] { plateA, plateB })
        {
            var surface = p.Add<BallisticObject>();
            // With no change of angle and the scalers at 1, the bullet leaves each plate straight
            // and without random loss, so it is sure to reach the wall.
            surface.penetrationAngleVariation = 0;
            surface.penetraionMinDistanceScaler = surface.penetrationMaxDistanceScaler = 1;
            surface.penetrationMinPowerScaler = surface.penetrationMaxPowerScaler = 1;
        }
        var debris = plateB.Add<Debris>();
        var wall = stage.Target("Wall", new Vector3(0, 1, 15));
        var from = stage.Muzzle(new Vector3(0, 1, 0), Vector3.UnitZ);
        stage.Step();

        var segments = Shots.Resolve(Shots.Plain(damage: 40, penetrations: 2), from);
        // Two penetrations allow two continuations: muzzle to plate A, A to B, and B to the wall.
        // Each segment ends in a hit, hence three alerts.
        Assert.Equal(new[] { false, true, true }, segments.Select(s => s.Secondary));
        Assert.Equal(3, controller.Alerts.Count);
        Assert.Equal(14.5f, controller.Alerts[2].Z, 2);            // at the wall's face
        // The plate that is both destroyable and damagable takes the hit both ways, with the shot's direction.
        Assert.Equal(2, debris.Calls.Count);
        Assert.StartsWith("destroyable ", debris.Calls[0]);
        Assert.True(Vector3.Distance(Vector3.UnitZ, debris.Direction) < 1e-4f, $"{debris.Direction}");
        // The amount is taken from the first call, so both interfaces must have received the same
        // damage. The name Muzzle shows that the source is still the first origin after a plate
        // has been passed.
        Assert.Equal("damagable " + debris.Calls[0].Split(' ')[1] + " Bullet Muzzle", debris.Calls[1]);
        Assert.True(wall.CurrentHealth < 100);
        Assert.Same(from, wall.Source);

        wall.Reset();
        Assert.Single(Shots.Resolve(Shots.Plain(penetrations: 0), from));        // no continuation left: the first plate stops it
        // From here on plate A is an ordinary box, so even five penetrations do not carry the shot
        // beyond it. The wall, reset above, must still be at 100.
        EngineObject.DestroyNow(plateA.Get<BallisticObject>());
        Assert.Single(Shots.Resolve(Shots.Plain(penetrations: 5), from));        // a surface without the component stops every shot
        Assert.Equal(100, wall.CurrentHealth);
    }

    [Fact]
    public void A_struck_rigid_body_is_pushed_against_the_surface_normal_not_along_the_shot()
    {
        using var stage = new CombatStage();
        stage.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // A crate with a slanted face towards the shot: the push follows the face, not the line of fire.
        var crate = stage.Box("Crate", new Vector3(0, 0.5f, 6), Vector3.One, mass: 2);
        crate.Transform.Rotation = Rotations.Euler(0, 45, 0);
        // Aimed 0.2 to the left of the crate's leading edge, so the shot meets one slanted face.
        // That face looks towards −X and −Z, and a push against its normal therefore moves the
        // crate towards +X and +Z.
        var from = stage.Muzzle(new Vector3(-0.2f, 0.5f, 0), Vector3.UnitZ);
        stage.Step();
        var start = crate.Transform.Position;
        var segment = Assert.Single(Shots.Resolve(Shots.Plain(force: 6), from));
        // The crate's centre is 6 away, so a shorter segment shows that the crate was struck and
        // not missed.
        Assert.True(segment.Distance < 6);
        stage.Step(3);
        var moved = crate.Transform.Position - start;
        Assert.True(moved.Z > 0.01f, $"moved {moved}");
        Assert.True(moved.X > 0.01f, $"a push along the shot would not move it sideways: {moved}");
    }
}
