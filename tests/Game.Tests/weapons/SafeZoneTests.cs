/*
 * Moves an armed player in and out of the shed's safe zone and checks that weapons and the throw
 * button are blocked exactly while a zone holds the player. Despite its name, the holder's
 * canUseWeapon is a count of blocking zones: 0 allows drawing, and each zone around the player
 * adds one. The button's isInSafeZone has to stay true until that count is back at 0. Zones sleep
 * until the final loading stage, which the tests raise through EventManager when they add a zone
 * themselves.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// The shed of the first location is a safe zone: no weapon may be drawn and nothing thrown inside.
public class SafeZoneTests
{
    /// <summary>
    /// The two points differ only in X, by 6 m, so a teleport between them crosses the shed's
    /// boundary and nothing else changes.
    /// </summary>
    static readonly Vector3 InShed = new(-15, 0, 12.5f);
    static readonly Vector3 OutsideShed = new(-9, 0, 12.5f);

    static ThrowButton Button(ArmedPlayer range)
    {
        var button = EngineObject.FindFirst<ThrowButton>(includeInactive: true);
        // The explicit null test uses the engine's equality, which also treats a destroyed object
        // as null; the ?? operator would look at the bare reference only. A button is created when
        // the level has none.
        return button != null ? button! : new SceneObject("ThrowButton", range.Game.Scene).Add<ThrowButton>();
    }

    [Fact]
    public void Entering_the_shed_holsters_the_drawn_weapon_refuses_the_hide_key_and_leaving_allows_drawing()
    {
        using var range = new ArmedPlayer();
        Assert.True(range.Game.Find("SafeZones/Shed").ActiveSelf);   // a level opened directly wakes its zones
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        var button = Button(range);

        range.Game.Player.TeleportTo(InShed);
        Assert.True(range.Game.RunUntil(() => range.Holder.canUseWeapon == 1, 1));
        Assert.True(button.isInSafeZone);
        // Holstering takes time: the weapon enters its hide state and its object is then switched
        // off, so both are awaited.
        Assert.True(range.Game.RunUntil(() => pistol.InHideState && !pistol.Object.ActiveSelf, 2), "the pistol stayed drawn");

        range.Game.Press(Key.H).Step(2);
        Assert.False(pistol.Object.ActiveSelf);
        // The refused key must also tell the player why, with the holder's own text.
        Assert.Equal((string)range.Holder.cantUseWeaponText, UIManager.Instance!.ShownText);

        range.Game.Player.TeleportTo(OutsideShed);
        Assert.True(range.Game.RunUntil(() => range.Holder.canUseWeapon == 0, 1));
        Assert.False(button.isInSafeZone);
        // The key that was refused inside works again now that the count is 0.
        range.Game.Press(Key.H);
        Assert.True(range.Game.RunUntil(() => pistol.Object.ActiveSelf && !pistol.InHideState, 2), "the pistol was not drawn again");
    }

    [Fact]
    public void Overlapping_zones_need_two_exits_and_a_crate_leaving_keeps_the_throw_button_disabled()
    {
        using var range = new ArmedPlayer();
        var shed = range.Game.Find("SafeZones/Shed");
        var second = EngineObject.Spawn(shed, null, false);   // a copy over the same room, woken by the final loading stage
        Assert.False(second.ActiveSelf);
        // Wakes the copy before the player arrives, so that both zones see the entry and the count
        // reaches 2.
        EventManager.Instance.LoadFinalStage();
        var button = Button(range);
        var crate = new SceneObject("Crate", range.Game.Scene);
        crate.Transform.Position = InShed + new Vector3(1.5f, 0.4f, 1);
        crate.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        // A kinematic body does not fall or get pushed, so the crate leaves the zones only when
        // the test moves it.
        crate.Add<RigidBody>().IsKinematic = true;

        range.Game.Player.TeleportTo(InShed);
        Assert.True(range.Game.RunUntil(() => range.Holder.canUseWeapon == 2, 1));
        crate.Transform.Position = OutsideShed + new Vector3(0, 0.4f, 3);
        range.Game.Step(3);
        // The crate has left both zones, yet the count stays at 2: only the player's own exits may
        // lower it.
        Assert.Equal(2, range.Holder.canUseWeapon);
        Assert.True(button.isInSafeZone);

        // Switching a zone off around the player must count as an exit, 2 to 1, while the other
        // zone keeps the button blocked.
        second.SetActive(false);   // leaving one of the two
        range.Game.Step(2);
        Assert.Equal(1, range.Holder.canUseWeapon);
        Assert.True(button.isInSafeZone);
        range.Game.Player.TeleportTo(OutsideShed);
        Assert.True(range.Game.RunUntil(() => range.Holder.canUseWeapon == 0, 1));
        Assert.False(button.isInSafeZone);
    }

    [Fact]
    public void A_zone_around_a_standing_player_blocks_only_from_the_final_loading_stage()
    {
        using var range = new ArmedPlayer();
        range.Game.Player.TeleportTo(InShed);
        // Removes the level's own zone so that the one built below is the only possible source of
        // a block.
        EngineObject.Destroy(range.Game.Find("SafeZones/Shed"));
        range.Game.Step(2);
        Assert.Equal(0, range.Holder.canUseWeapon);
        var zone = new SceneObject("Zone", range.Game.Scene);
        zone.Transform.Position = InShed + new Vector3(0, 1.3f, 0);
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 2.5f, 3);
        // The zone is added after its collider is set up as a trigger; within the next steps it
        // puts its own object to sleep.
        zone.Add<SafeZone>();
        range.Game.Step(5);
        Assert.False(zone.ActiveSelf);
        Assert.Equal(0, range.Holder.canUseWeapon);

        EventManager.Instance.LoadFinalStage();
        // The player already stands inside and crosses no edge, so waking the zone has to report
        // them by itself.
        Assert.True(range.Game.RunUntil(() => range.Holder.canUseWeapon == 1, 1), "the woken zone never reported the player");
        EngineObject.Destroy(zone);
        // A destroyed zone can no longer report an exit later, so it must give back its block as
        // it goes.
        Assert.True(range.Game.RunUntil(() => range.Holder.canUseWeapon == 0, 1), "destroying the zone kept the block");
    }
}
