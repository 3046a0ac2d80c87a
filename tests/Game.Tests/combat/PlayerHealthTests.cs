/*
 * Exercises the damage, healing and death rules of the player's damage handler on a real player,
 * built by a new PlayerFixture in each test. Hits go in through Damage, Interact or the bus's
 * FallImpact, and health can also be set directly or through the bus. Results are read from
 * CurrentHealth, from listeners on the handler and from the bus's HUD and Dead members, so a
 * listener has to be attached before the hit it is to record. Expected values are worked out from
 * a starting health of 100 and a difficulty factor of 0.65; a change to either shifts many of the
 * numbers here.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.player;

namespace Fallow.Game.Tests.combat;

/// The player's health on the player template: armour, the difficulty and console factors, healing, falls,
/// death and its undoing.
public class PlayerHealthTests
{
    static FPPlayerDamageHandler Health(PlayerFixture stage) => stage.Player.Object.DamageHandler!;

    /// <summary>
    /// Features stays null, not an empty list, when none are given, so the armour sums also meet
    /// pieces that have no feature list at all.
    /// </summary>
    static ArmorItem Armour(int strength, params ArmorFeature[] features)
        => new() { Strength = strength, Features = features.Length > 0 ? features.ToList() : null };

    /// <summary>
    /// A hit of 10 becomes 6.5 through the difficulty factor, and protection then takes its
    /// percentage: 6.5 × (1 − 0.4) = 3.9 for strength 40, 6.5 × (1 − 0.5) = 3.25 for the radiation
    /// feature. Strength 140 checks that the reduction stops at the whole hit, so that surplus
    /// armour does not turn damage into healing.
    /// </summary>
    [Theory]
    [InlineData(DamageInfo.DamageType.Physical, 0, 6.5f)]       // no armour: the difficulty factor 0.65 alone
    [InlineData(DamageInfo.DamageType.Physical, 40, 3.9f)]      // armour 40 takes 40 % off
    [InlineData(DamageInfo.DamageType.Physical, 100, 0f)]
    [InlineData(DamageInfo.DamageType.Physical, 140, 0f)]
    [InlineData(DamageInfo.DamageType.Radiation, 100, 3.25f)]   // only the radiation feature (50) counts
    [InlineData(DamageInfo.DamageType.Chemical, 100, 6.5f)]     // a radiation feature does not protect against it
    [InlineData(DamageInfo.DamageType.Unknown, 100, 6.5f)]
    public void Armour_counts_its_strength_against_physical_hits_and_only_matching_features_against_the_rest(
        DamageInfo.DamageType type, int strength, float taken)
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        var worn = stage.Player.Object.Equipment;
        // Three pieces always catch a physical hit: 0.5 × 3 − 0.2 is above any roll.
        worn.Add(Armour(strength, new ArmorFeature(ArmorFeature.TYPE.Radiation, 50)));
        // The two pieces of strength 0 add no protection of their own. They bring the count to
        // three, and the Slowdown feature on the second must not be taken for protection against
        // any of the types tried.
        worn.Add(Armour(0));
        worn.Add(Armour(0, new ArmorFeature(ArmorFeature.TYPE.Slowdown, 30)));
        var announced = new List<DamageInfo>();
        health.OnDamage.AddListener(announced.Add);
        health.Damage(new DamageInfo(10, null, type));
        Assert.Equal(100 - taken, health.CurrentHealth, 4);
        Assert.Equal(taken > 0 ? 1 : 0, announced.Count);    // a hit brought to nothing is not announced
    }

    [Fact]
    public void Additional_armour_counts_without_worn_armour_and_a_caught_hit_still_sounds_like_the_body()
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        health.AdditionalArmor = 40;
        int body = 0, armour = 0;
        health.onBodyHit.AddListener(() => body++);
        health.onArmorHit.AddListener(() => armour++);
        // Nothing is worn yet, so only AdditionalArmor applies: 10 × 0.65 × (1 − 0.4) = 3.9, which
        // leaves 96.1.
        health.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Physical));
        Assert.Equal(96.1f, health.CurrentHealth, 4);
        // Three pieces make the catch certain whatever the roll; with fewer, the sound counts
        // below would depend on chance.
        for (int i = 0; i < 3; i++) stage.Player.Object.Equipment.Add(Armour(10));
        health.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Physical));
        Assert.Equal((2, 0), (body, armour));                 // Physical uses the body sound even when armour catches it
        // The list decides before the armour does: while it holds Physical, a caught hit sounds
        // like the body. Emptying it is what lets the third hit reach onArmorHit.
        health.damageTypesToUseBodySound.Clear();
        health.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Physical));
        Assert.Equal((2, 1), (body, armour));
    }

    [Fact]
    public void The_console_damage_factor_0_silences_records_but_a_bare_amount_still_flashes_and_shakes()
    {
        CheatManager? console = null;
        // The console is created in the fixture's callback and kept in a captured variable, so
        // Enter may only be called once the stage has been built.
        using var stage = new PlayerFixture(beforePlayer: () => console = new SceneObject("Console").Add<CheatManager>());
        var health = Health(stage);
        var replies = new List<string>();
        void Enter(string line) => console!.OnCheatEntered.Invoke(CheatManager.Split(line), replies.Add);
        var flashes = new List<DamageInfo>();
        var shakes = new List<float>();
        var events = new List<DamageInfo>();
        stage.Player.Bus.HUDFlashDamage = flashes.Add;
        stage.Player.Bus.HeadImpact.Send += shakes.Add;
        health.OnDamage.AddListener(events.Add);

        Enter("harmed.tweak.mopdyr 0");
        Assert.Equal(new[] { "New health multiplier is 0" }, replies);
        health.Damage(new DamageInfo(30, null, DamageInfo.DamageType.Bullet));
        Assert.Equal(100, health.CurrentHealth);
        Assert.Empty(flashes);
        Assert.Empty(events);
        // The overload for a bare amount reports the damage before the console factor is applied:
        // the flash carries 0.65 × 30 = 19.5 although no health is lost. OnDamage stays quiet for
        // both overloads.
        health.Damage(30);
        Assert.Equal(100, health.CurrentHealth);
        var flash = Assert.Single(flashes);
        Assert.Equal(0.65f * 30, flash.Damage, 4);
        // Only the size of the shake is fixed; its sign is left open, hence the absolute value.
        Assert.Equal(0.6f, MathF.Abs(Assert.Single(shakes)), 4);
        Assert.Empty(events);

        Enter("harmed.tweak.mopdyr 2");
        // The console factor multiplies the difficulty factor: 10 × 0.65 × 2 = 13 leaves 87, and
        // the healing of 5 that follows makes 92.
        health.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Bullet));
        Assert.Equal(87, health.CurrentHealth, 4);
        Assert.Equal(13, Assert.Single(events).Damage, 4);
        Enter("vitals.tweak.mopdyr 5");
        Assert.Equal(92, health.CurrentHealth, 4);
        Assert.Equal("Healed 5 amount", replies[^1]);

        // A missing, extra or unreadable number does nothing and says nothing; a number that is not finite, or
        // healing by a negative amount, changes nothing and says it was refused.
        foreach (var bad in new[] { "harmed.tweak.mopdyr", "harmed.tweak.mopdyr 1 2", "harmed.tweak.mopdyr x",
                                    "vitals.tweak.mopdyr 1,5", "vitals.tweak.mopdyr " })
            Enter(bad);
        Assert.Equal(new[] { "New health multiplier is 0", "New health multiplier is 2", "Healed 5 amount" }, replies);
        Enter("harmed.tweak.mopdyr NaN");
        Enter("vitals.tweak.mopdyr Infinity");
        Enter("vitals.tweak.mopdyr -1000");
        Assert.Equal(new[] { "Refused NaN: not a finite number", "Refused Infinity: not a finite number", "Refused healing by -1000" }, replies.Skip(3));
        Assert.Equal(92, health.CurrentHealth, 4);
        // The refused NaN must leave the last accepted factor, 2, in force.
        Assert.Equal(2, health.damageScaler);
        Assert.False(stage.Player.Bus.Dead.Active);
    }

    /// <summary>
    /// NaN is the dangerous case: every ordered comparison with it is false, so once stored as
    /// health it would never count as 0 or less and the player could not die. That is why the
    /// second half of the test kills the player after the refusals.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Damage_or_healing_that_is_not_finite_or_negative_healing_is_refused_and_the_player_still_dies_once_after(float bad)
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        var bus = stage.Player.Bus;
        var announced = new List<DamageInfo>();
        var flashes = new List<DamageInfo>();
        health.OnDamage.AddListener(announced.Add);
        bus.HUDFlashDamage = flashes.Add;
        // Clearing the log first lets the count below stand for the six refused calls alone.
        Engine.Platform.Log.Clear();
        health.Damage(new DamageInfo(bad, null, DamageInfo.DamageType.Bullet));
        health.Damage(bad);
        Assert.False(health.Heal(bad));
        Assert.False(health.Heal(-500));
        health.SetCurrentHealth(bad);
        bus.Health.Set(bad);
        // One error for each call: two Damage, two Heal, SetCurrentHealth and the bus's
        // Health.Set. The finite −500 is among them, refused for its sign.
        Assert.Equal(6, TestGame.Errors().Length);
        Assert.Equal(100, health.CurrentHealth);
        Assert.True(health.IsAlive);
        Assert.Empty(announced);
        Assert.Empty(flashes);

        // Still alive and hurt as ever: a lethal hit runs the death, once.
        int deaths = 0;
        // Each death withdraws gameplay input through the bus, so counting the false values counts
        // the deaths.
        bus.InputAllowGameplay.Set += allowed => { if (!allowed) deaths++; };
        health.Damage(new DamageInfo(200, null, DamageInfo.DamageType.Bullet));
        // The player is already dead here; a refused hit must not run the death a second time.
        health.Damage(new DamageInfo(bad, null, DamageInfo.DamageType.Bullet));
        Assert.True(bus.Dead.Active);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_health_set_to_0_or_less_dies_through_the_normal_death()
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        var bus = stage.Player.Bus;
        bus.Health.Set(-5);
        Assert.True(bus.Dead.Active);
        Assert.False(stage.Player.Object.TargetScript!.Enabled);
        // The respawn takes Dead down again. Without it the last assertion would pass on the death
        // caused by the −5.
        health.NewSpawn();
        health.SetCurrentHealth(0);
        Assert.True(bus.Dead.Active);
    }

    [Fact]
    public void A_saved_health_above_the_maximum_is_kept_until_a_heal_brings_it_down()
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        var shown = new List<float>();
        stage.Player.Bus.HUDUpdateHpPercent = shown.Add;
        // The direct setter stores 150 as given, while Heal caps its sum of 155 at 100. Both
        // values reach the HUD, in that order and once each.
        health.SetCurrentHealth(150);
        Assert.Equal(150, health.CurrentHealth);
        health.Heal(5);
        Assert.Equal(100, health.CurrentHealth);
        Assert.Equal(new[] { 150f, 100f }, shown);
        health.SetCurrentHealth(40);
        Assert.Equal(40, stage.Player.Bus.GetPlayerHpPercent!());
        Assert.Equal(40, stage.Player.Bus.Health.Get());
        stage.Player.Bus.Health.Set(300);
        Assert.Equal(100, health.CurrentHealth);             // through the bus the value is bounded
    }

    /// <summary>
    /// The threshold itself is free, so the comparison must be strict. Above it the whole impact
    /// counts, not just the excess: 100 × 0.2 × 0.65 = 13, which leaves 87.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 100f)]                  // at the threshold nothing happens
    [InlineData(0.2f, 87f)]                    // MaxHealth × impact × 0.65
    public void A_landing_above_the_threshold_costs_health(float impact, float left)
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        stage.Player.Bus.FallImpact.Send(impact);
        Assert.Equal(left, health.CurrentHealth, 4);
    }

    [Fact]
    public void A_hit_that_brings_health_to_exactly_0_starts_Dead()
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        var hits = new List<DamageInfo>();
        health.OnDamage.AddListener(hits.Add);
        // This first hit only measures the damage. Setting health to the very float it reports
        // makes the second subtraction come out at exactly 0, where a typed 6.5 could miss by a
        // rounding error and leave the edge case untested.
        health.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Explosion));
        health.SetCurrentHealth(hits.Single().Damage);          // what the same hit takes, after the difficulty

        health.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Explosion));

        Assert.Equal(0, health.CurrentHealth);
        Assert.True(stage.Player.Bus.Dead.Active);
    }

    [Fact]
    public void Death_starts_Dead_stops_the_activities_and_turns_off_the_body_until_a_reset()
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        var bus = stage.Player.Bus;
        var target = stage.Player.Object.TargetScript!;
        var body = stage.Player.Object.Object.GetAllInChildren<Collider>().Where(c => c.Object.Layer == zu_Layer.RemotePlayer).ToList();
        Assert.Equal(2, body.Count);
        // Three activities are started so that the death has something to stop; the others in the
        // list below must simply not be active.
        bus.Run.Start();
        bus.Crouch.Start();
        bus.Reload.Start();
        // Starts as null so that the checks on it also fail when the bus sends nothing at all.
        bool? input = null;
        bus.InputAllowGameplay.Set += v => input = v;

        // 200 × 0.65 = 130 takes health to −30. It is not held at 0, which the check after the
        // next hit relies on.
        health.Damage(new DamageInfo(200, null, DamageInfo.DamageType.Explosion));
        Assert.True(bus.Dead.Active);
        foreach (var name in new[] { "Run", "Jump", "Crouch", "Zoom", "Attack", "Reload", "Climb", "Interact" })
            Assert.False(stage.Player.Activity(name).Active, name);
        Assert.All(body, c => Assert.False(c.Enabled));
        Assert.False(target.Enabled);
        Assert.False(input);
        health.Damage(new DamageInfo(5, null, DamageInfo.DamageType.Explosion));
        Assert.True(health.CurrentHealth < 0);

        health.NewSpawn();
        Assert.Equal(100, health.CurrentHealth);
        Assert.False(bus.Dead.Active);
        Assert.All(body, c => Assert.True(c.Enabled));
        Assert.True(target.Enabled);
        Assert.True(input);
        // The body colliders were switched off and on again; the pair with the character
        // controller must still be ignored afterwards, or the player would collide with their own
        // body.
        Assert.True(Physics.GetIgnoreCollision(stage.Player.Object.Object.Get<CharacterController>()!, body[0]));
    }

    [Fact]
    public void Sleep_shields_the_player_and_heals_a_point_a_second()
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        health.SetCurrentHealth(50);
        EventManager.Instance.SendStartSleep();
        // Dealt during sleep, so it must cost nothing. Two seconds of sleep then add two points:
        // 50 + 2 = 52.
        health.Damage(new DamageInfo(30, null, DamageInfo.DamageType.Hungry));
        stage.Run(2);
        EventManager.Instance.SendEndSleep();
        Assert.Equal(52, health.CurrentHealth, 1);
        // Another second awake shows that the healing has stopped, and the hit after it that the
        // shield has gone: 52 − 10 × 0.65 = 45.5.
        stage.Run(1);
        Assert.Equal(52, health.CurrentHealth, 1);
        health.Damage(new DamageInfo(10, null, DamageInfo.DamageType.Hungry));
        Assert.Equal(45.5f, health.CurrentHealth, 1);
    }

    [Fact]
    public void Heat_from_a_flame_follows_its_temperature_and_only_heat_features_protect()
    {
        using var stage = new PlayerFixture();
        var health = Health(stage);
        var flame = new SceneObject("Flame").Add<Flame>();
        flame.Temperature = 60;
        health.Interact(flame, null);
        Assert.Equal(100, health.CurrentHealth);
        flame.Temperature = 1000;
        // At 1000 the flame costs 6.5, which is a hit of 10 after the difficulty factor; at 60 it
        // cost nothing.
        health.Interact(flame, null);
        Assert.Equal(93.5f, health.CurrentHealth, 4);
        for (int i = 0; i < 3; i++) stage.Player.Object.Equipment.Add(Armour(100, new ArmorFeature(ArmorFeature.TYPE.Heat, 50)));
        health.Interact(flame, null);
        Assert.Equal(93.5f, health.CurrentHealth, 4);   // three heat features of 50 stop all of it
    }
}
