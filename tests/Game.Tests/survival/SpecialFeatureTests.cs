/*
 * Tests the effects of worn devices in TestLevel1 along two routes. WearItem on a slot goes the
 * whole way from a catalogue item to a device object, while Wear builds slot, item and effect by
 * hand and calls Init itself, so that a test can choose the feature text and the designer's
 * fields. Effects that work over time are compared with the advance of the game clock that
 * ClockSeconds adds up, except bleeding, which goes by real seconds. CatalogueIcon and
 * ClockSeconds are internal because the device tests use them too.
 */
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.survival;

/// Worn devices: the slot makes the device object and starts its effects, which read their strength from the
/// worn item's feature lines and end when the device is taken off.
public class SpecialFeatureTests
{
    /// <summary>
    /// An item outside the catalogue whose only varying part is the feature text, such as
    /// "weight=10.9"; an empty text makes an effect fall back on its own field.
    /// </summary>
    static SpecialItem Device(string info) => new("SpecialItem", 99, "Device", "", 0.1f, 1, new ItemSize(1, 1), null, null, info, null, WearTypes.TechnicalSlotA, WearState.Inventory, 1);

    /// A slot wearing an item with these feature lines, and an effect of type T started by it.
    static (SpecialItemHolder holder, T effect) Wear<T>(TestGame game, string info, Action<T>? designer = null) where T : Component, IInitializableSpecialItem, new()
    {
        var holder = new SceneObject("Slot", game.Scene).Add<SpecialItemHolder>();
        var icon = new SceneObject("Icon", game.Scene).Add<IconItem>();
        icon.Item = Device(info);
        holder.ItemTemplate = icon;
        // The order matters: the holder already has its item when Init reads the features, and
        // designer runs before Init so that fields such as mode are set when the effect starts.
        var effect = new SceneObject("Device", game.Scene).Add<T>();
        designer?.Invoke(effect);
        effect.Init(holder);
        return (holder, effect);
    }

    /// <summary>
    /// Finds the item by the end of its pickup path, and First throws when nothing matches, so a
    /// wrong name fails here and not later. Each call takes a new Copy, which lets a test change
    /// the item's properties apart from the catalogue entry.
    /// </summary>
    internal static IconItem CatalogueIcon(TestGame game, string pickup)
    {
        var icon = new SceneObject("Icon", game.Scene).Add<IconItem>();
        icon.Item = Inventory.AllItems.First(i => i is SpecialItem && i.PickUpPath!.EndsWith(pickup + ".object")).Copy();
        return icon;
    }

    /// Runs frames and adds up the clock's advance in them.
    internal static double ClockSeconds(TestGame game, int frames)
    {
        double sum = 0;
        for (int i = 0; i < frames; i++)
        {
            // DeltaTime belongs to the frame just run, so it must be read after each Step. The sum
            // is in game clock seconds, which need not equal the real time of the frames; it needs
            // a living TimeCounter.
            game.Step();
            sum += TimeCounter.Instance!.DeltaTime;
        }
        return sum;
    }

    [Fact]
    public void The_slot_makes_the_device_under_the_camera_and_taking_it_off_gives_the_weight_back()
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var holder = new SceneObject("Slot", game.Scene).Add<SpecialItemHolder>();
        int before = inventory.MaxWeight;

        holder.WearItem(CatalogueIcon(game, "BackpackFrame"));
        var device = holder.CurrentItem!;
        Assert.Same(game.Player.Camera.Transform, device.Transform.Parent);
        Assert.Equal(before + 10, inventory.MaxWeight);   // "weight=10" over the template's 5
        // Wearing a second frame over the first must end at +10, not +20: the old device gives its
        // weight back before the new one adds its own. The variable still holds the old device,
        // but a destroyed engine object compares equal to null.
        holder.WearItem(CatalogueIcon(game, "BackpackFrame"));
        Assert.True(device == null);                       // the previous device went first
        Assert.Equal(before + 10, inventory.MaxWeight);
        holder.TakeOffItem();
        game.Step();
        Assert.Equal(before, inventory.MaxWeight);
        Assert.True(holder.CurrentItem == null);
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// The fraction is cut towards zero in both directions: 10.9 becomes 10 when added and -10 when
    /// removed, not -11. Destroying the effect's object must restore the limit at once, without a
    /// frame in between.
    /// </summary>
    [Theory]
    [InlineData("weight=10.9", AddWeightPlayerFeature.Mode.Add, 10)]
    [InlineData("weight=10.9", AddWeightPlayerFeature.Mode.Remove, -10)]
    [InlineData("food=3", AddWeightPlayerFeature.Mode.Add, 1)]   // no such line: the designer's 1
    public void A_weight_feature_counts_whole_kilograms(string info, AddWeightPlayerFeature.Mode mode, int change)
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        int before = inventory.MaxWeight;
        var (_, effect) = Wear<AddWeightPlayerFeature>(game, info, e => e.mode = mode);
        Assert.Equal(before + change, inventory.MaxWeight);
        EngineObject.DestroyNow(effect.Object);
        Assert.Equal(before, inventory.MaxWeight);
    }

    [Fact]
    public void Armour_rises_by_the_feature_or_the_designer_ten_while_worn()
    {
        using var game = TestGame.Load("TestLevel1");
        var health = game.Player.Object.DamageHandler!;
        float before = health.AdditionalArmor;
        // Two effects at the same time add up, 15 from the feature line and 10 from the designer's
        // field for the empty text. Destroying one takes back its own share only: 25, then 10,
        // then 0 above the start.
        var (_, strong) = Wear<ChangeArmorFeature>(game, "armor=15");
        var (_, plain) = Wear<ChangeArmorFeature>(game, "");
        Assert.Equal(before + 25, health.AdditionalArmor);
        EngineObject.DestroyNow(strong.Object);
        Assert.Equal(before + 10, health.AdditionalArmor);
        EngineObject.DestroyNow(plain.Object);
        Assert.Equal(before, health.AdditionalArmor);
    }

    /// <summary>
    /// A feature value of 20 means one point of level a second, so two seconds from 50 end at 48 or
    /// 52.
    /// </summary>
    [Theory]
    [InlineData(ChangeBleedingFeature.ChangeType.Remove, -1)]
    [InlineData(ChangeBleedingFeature.ChangeType.Add, 1)]   // net of the meter's own fall
    public void A_bleeding_feature_of_twenty_moves_the_level_by_one_a_real_second(ChangeBleedingFeature.ChangeType kind, float perSecond)
    {
        using var game = TestGame.Load("TestLevel1");
        var bleeding = game.Player.Object.BleedingHandler!;
        // Without this wait the saved level could still load later and overwrite the 50 set below.
        Assert.True(game.RunUntil(() => bleeding.updating, 2));   // its saved level is in
        Wear<ChangeBleedingFeature>(game, "bleeding=20", e => e.changeType = kind);
        // For Remove the meter's own fall is stopped, so the loss measured is the effect's alone.
        // For Add it keeps running, and the +1 a second is what remains after it.
        if (kind == ChangeBleedingFeature.ChangeType.Remove) bleeding.removeBleedingSpeed = 0;
        bleeding.BleedingLevel = 50;
        game.Run(2);
        Assert.Equal(50 + 2 * perSecond, bleeding.BleedingLevel, 1);
    }

    [Fact]
    public void The_stamina_drain_takes_its_amount_per_clock_second_only_while_running_and_moving()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player;
        var energy = player.Object.EnergyHandler;
        game.EmptyInventory();
        energy.reduceEnergySpeed = 0;    // the run's own drain and the recovery are out of the way
        energy.GrowthSpeed = 0;
        Wear<ChangeStaminaFeature>(game, "energy=0.5", e => e.type = ChangeStaminaFeature.Type.Reduce);
        player.TeleportTo(game.Find("PlayerStart"));
        energy.Energy = 100;
        game.Run(0.5);
        Assert.Equal(100, energy.Energy);                   // standing

        // Three stages on the same effect: standing and walking must leave exactly 100, and only
        // the run may cost energy.
        game.Hold(Key.W).Run(0.5);
        Assert.Equal(100, energy.Energy);                   // walking
        game.Hold(Key.LeftShift);
        Assert.True(game.RunUntil(() => player.Bus.Run.Active, 0.5), "the run never started");
        // The starting value is taken once the run is active, because the frames before that may
        // be partly walking. Six frames are measured, at 0.5 for each clock second, with 0.6 of
        // tolerance.
        float before = energy.Energy;
        double clockSeconds = ClockSeconds(game, 6);
        Assert.Equal(before - 0.5 * clockSeconds, energy.Energy, 0.6);
        game.ReleaseAll();
    }

    [Fact]
    public void Rate_effects_follow_the_clock_and_stand_still_with_it()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.Object;
        var health = player.DamageHandler!;
        var meter = player.RadiationHandler!;
        // The same reason as with bleeding: status loaded later would replace the values set
        // below.
        game.Run(1);   // the player's saved status is in
        Wear<HealPlayerFeature>(game, "heal=0.01");
        Wear<DeradiatePlayerFeature>(game, "antiradin=0.02");
        Wear<ChangeThirstAndHungerFeature>(game, "water=0.05", e => { e.type = ChangeThirstAndHungerFeature.Type.Thirst; e.effectType = ChangeThirstAndHungerFeature.Effect.Remove; });
        health.SetCurrentHealth(50);
        meter.accumulatedRadiation = 9;   // a safe dose: no radiation damage in the way
        player.HungryHandler!.ThirstyLevel.hungry = 400;   // below the harmful states
        var clock = TimeCounter.Instance!;
        double clockSeconds = ClockSeconds(game, 60);
        Assert.Equal(50 + 0.01 * clockSeconds, health.CurrentHealth, 0.2);
        Assert.Equal(9 - 0.02 * clockSeconds, meter.AccumulatedRadiation, 0.2);
        // Checked from one side only: the feature takes 0.05 a clock second and the limit asks for
        // a fall of more than 0.04, which is 2.4 over 60 clock seconds.
        Assert.True(player.HungryHandler!.ThirstyLevel.Level < 400 - 0.04 * clockSeconds);

        // With the clock stopped, frames still run for a second, and health and dose must stay
        // exactly equal, without tolerance. An effect that used frame time instead of clock time
        // would fail here.
        clock.TimeSpeed = 0;
        float hp = health.CurrentHealth, dose = meter.AccumulatedRadiation;
        game.Run(1);
        Assert.Equal((hp, dose), (health.CurrentHealth, meter.AccumulatedRadiation));
    }
}
