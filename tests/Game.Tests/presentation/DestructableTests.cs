/*
 * Damages, heals, saves and reloads Destructable components on bare scene objects inside a
 * CombatStage. Bottle builds the object, Heard turns its events into ordered strings, and SavedKey
 * gives the key its health record is stored under. The reload tests depend on order: a record is
 * put in the store, the earlier object is destroyed and a step taken, and only then is an object
 * of the same name built, which finds the record under the same key during the next steps. Health,
 * events and logged errors are then compared.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Game.Decorations;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.presentation;

/// Destructible decorations: hits down to destruction, heat, saved health and healing over time.
public class DestructableTests
{
    /// <summary>
    /// Listeners are attached in the constructor, so events raised before a Heard exists are not
    /// seen. They stay attached afterwards, and a test that wants a fresh phase clears Events
    /// instead of making a second recorder.
    /// </summary>
    sealed class Heard
    {
        public readonly List<string> Events = new();
        public Heard(Destructable d)
        {
            d.onDamage.AddListener((dmg, _, _) => Events.Add("damage " + dmg));
            d.onDestroyed.AddListener((dmg, _, _) => Events.Add("destroyed " + dmg));
            d.onLoadedAsDestroyed.AddListener(() => Events.Add("loaded destroyed"));
            d.onRespawn.AddListener(() => Events.Add("respawn"));
        }
    }

    /// <summary>
    /// With key false the object has no SaveKey, so SavedKey must not be called on it: the lookup
    /// there would give null and throw.
    /// </summary>
    static Destructable Bottle(string name = "Bottle", bool key = true)
    {
        var o = new SceneObject(name);
        if (key) o.Add<SaveKey>();
        return o.Add<Destructable>();
    }

    static string SavedKey(Destructable d) => d.Get<SaveKey>()!.Key + Destructable.SaveSuffix;

    [Fact]
    public void Hits_wear_it_down_once_to_destruction_then_are_ignored_until_it_is_restored()
    {
        using var stage = new CombatStage();
        var bottle = Bottle();
        var heard = new Heard(bottle);
        // 100 - 30 leaves 70, and the hit of 80 stops at 0 instead of going to -10. The events
        // carry the hit as it was given, 80, not the 70 that was left. The third hit finds the
        // object broken and raises nothing.
        bottle.GetDamage(30, Vector3.Zero, null);
        bottle.GetDamage(80, Vector3.Zero, null);
        bottle.GetDamage(10, Vector3.Zero, null);
        Assert.Equal(new[] { "damage 30", "damage 80", "destroyed 80" }, heard.Events);
        Assert.True(bottle.IsBroken);
        Assert.Equal(0, bottle.HealthAmount);

        heard.Events.Clear();
        bottle.Restore();
        Assert.Equal(100, bottle.HealthAmount);
        // a flame of 500 degrees with the default scaler, and any damage type through the health entry
        var flame = new SceneObject("Flame").Add<Flame>();
        flame.Temperature = 500;
        flame.Transform.Position = new Vector3(1, 2, 3);
        Vector3 at = default;
        bottle.onDamage.AddListener((_, p, _) => at = p);
        ((IFlameInteractionHandler)bottle).Interact(flame, null);
        Assert.Equal(new Vector3(1, 2, 3), at);
        ((IDamagable)bottle).Damage(20, null, DamageInfo.DamageType.Heat, null);
        bottle.GetDamage(-50, Vector3.Zero, null);   // heals, never past whole
        // The flame's 500 degrees arrive as 5 damage. 100 - 5 - 20 is 75, and the hit of -50 would
        // make 125 but is held at 100. A negative hit still raises the damage event.
        Assert.Equal(new[] { "respawn", "damage 5", "damage 20", "damage -50" }, heard.Events);
        Assert.Equal(100, bottle.HealthAmount);
        Assert.False(((IDamagable)bottle).IsDead);
    }

    [Fact]
    public void The_saved_health_comes_back_without_damage_events_and_a_destroyed_one_raises_only_its_hook()
    {
        using var stage = new CombatStage();
        var first = Bottle();
        stage.Step();
        first.GetDamage(60, Vector3.Zero, null);
        EventManager.Instance.SaveGame();
        // Read while the object is alive, because the key is needed again after it has been
        // destroyed. The record holds a percentage: 100 - 60 of a maximum of 100 gives 40.
        string key = SavedKey(first);
        Assert.Contains("\"currentHealthPercent\":40", PlayerSaveManager.LoadSave<string>(key));
        EngineObject.DestroyNow(first.Object);
        stage.Step();

        var again = Bottle();
        var heard = new Heard(again);
        stage.Step(2);
        Assert.Equal(40, again.HealthAmount, 3);
        Assert.Empty(heard.Events);
        EngineObject.DestroyNow(again.Object);
        stage.Step();

        // Zero percent means destroyed. Loading it raises neither the damage nor the destroyed
        // event, so effects tied to those do not play again, and the maximum of 30 from the record
        // replaces the default 100.
        PlayerSaveManager.AddSave(key, "{\"maxHealth\":30,\"currentHealthPercent\":0}");
        var broken = Bottle();
        heard = new Heard(broken);
        stage.Step(2);
        Assert.Equal(new[] { "loaded destroyed" }, heard.Events);
        Assert.True(broken.IsBroken);
        Assert.Equal(30, broken.maxHealth);
    }

    /// <summary>
    /// The rows are text that does not parse, a negative maximum, a percentage below zero, and
    /// 1e999, which is beyond the range of a float or a double.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("{\"maxHealth\":-10,\"currentHealthPercent\":50}")]
    [InlineData("{\"maxHealth\":100,\"currentHealthPercent\":-1}")]
    [InlineData("{\"maxHealth\":1e999,\"currentHealthPercent\":50}")]
    public void A_saved_text_that_is_no_valid_record_leaves_the_object_whole_with_one_error(string text)
    {
        using var stage = new CombatStage();
        // The probe serves only to learn the key. It is destroyed and stepped away so that the
        // bottle under test is the one that meets the bad text.
        var probe = Bottle();
        string key = SavedKey(probe);
        EngineObject.DestroyNow(probe.Object);
        stage.Step();
        PlayerSaveManager.AddSave(key, text);
        var bottle = Bottle();
        stage.Step(2);
        Assert.Equal(100, bottle.HealthAmount);
        Assert.False(bottle.IsBroken);
        // Exactly one error may start with this object's name and component, so a refused record
        // is reported once and not again on the second step.
        Assert.Single(TestGame.Errors(), e => e.StartsWith("Bottle (Destructable)"));
    }

    [Fact]
    public void Without_a_key_or_savable_nothing_is_saved_and_a_zero_maximum_gives_no_health()
    {
        using var stage = new CombatStage();
        var keyless = Bottle("Keyless", key: false);
        var unsaved = Bottle("Unsaved");
        unsaved.savable = false;
        stage.Step();
        // Counting the keys before and after the save shows a new record under whatever name
        // either object might have written it.
        int keys = PlayerSaveManager.Keys.Count();
        EventManager.Instance.SaveGame();
        Assert.Equal(keys, PlayerSaveManager.Keys.Count());

        // 100 percent of a maximum of 0 is still 0, and setting 5 afterwards is held at 0. A
        // percentage worked out as 0 / 0 would be NaN and would spoil every later calculation,
        // hence the last check.
        PlayerSaveManager.AddSave(SavedKey(unsaved), "{\"maxHealth\":0,\"currentHealthPercent\":100}");
        unsaved.savable = true;
        unsaved.Load();
        Assert.Equal(0, unsaved.HealthAmount);
        unsaved.HealthAmount = 5;
        Assert.Equal(0, unsaved.HealthAmount);
        Assert.False(float.IsNaN(unsaved.currentHealthPercent));
    }

    [Fact]
    public void A_regenerator_heals_in_game_time_up_to_whole_and_never_a_destroyed_object()
    {
        using var stage = new CombatStage();
        var plank = Bottle("Plank");
        plank.Object.Add<Regenerator>();
        var heard = new Heard(plank);
        stage.Step();
        plank.GetDamage(50, Vector3.Zero, null);
        // About one point of health returns per unit of Run: 50 + 25 is 75, with one point of
        // slack either way for step rounding. With the time scale at 0 a further 10 add nothing.
        // The last 30 would reach 105 but stop at exactly 100.
        stage.Run(25);
        Assert.InRange(plank.HealthAmount, 74, 76);
        GameTime.Scale = 0;
        try { stage.Run(10); }
        finally { GameTime.Scale = 1; }
        Assert.InRange(plank.HealthAmount, 74, 76);
        stage.Run(30);
        Assert.Equal(100, plank.HealthAmount);

        // a remainder at or below the threshold is destroyed, so it stays destroyed and is not destroyed twice
        plank.GetDamage(99.995f, Vector3.Zero, null);
        // 100 - 99.995 leaves 0.005. If that still counted as alive, these five units would heal
        // it to about 5 and IsBroken would be false.
        stage.Run(5);
        Assert.True(plank.IsBroken);
        plank.GetDamage(1, Vector3.Zero, null);
        Assert.Equal(1, heard.Events.Count(e => e.StartsWith("destroyed")));
    }
}
