/*
 * Tests the flamethrower's fuel use, its flame near walls and what its flame does to the things it
 * strikes. The tests get the weapon from Ready and then either hold the trigger while they watch
 * fuel and animation state step by step, or call PlaceFlame and Flame.Hit directly. Handler is a
 * small receiver that counts how often the particles reach it.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game.Tests.weapons;

/// The flamethrower in the player's hands at the range.
public class FlamethrowerTests
{
    /// <summary>
    /// Spare napalm is carried before the weapon is equipped, and the flamer is returned once it is
    /// ready to fire. With a spare of 0 nothing is carried, so an emptied tank cannot be refilled.
    /// </summary>
    static LightFlamer Ready(ArmedPlayer range, int spare)
    {
        if (spare > 0) range.Carry("Napalm", spare);
        var flamer = (LightFlamer)range.Equip("Flamethrower");
        range.UntilReady();
        return flamer;
    }

    [Fact]
    public void An_empty_tank_clicks_and_stays_cold()
    {
        using var range = new ArmedPlayer();
        var flamer = Ready(range, spare: 0);
        // The tank is emptied by hand, since the weapon comes into the hand with fuel in it.
        flamer.AmmoHolder!.Ammo = 0;
        range.Game.Hold(Key.Mouse0);
        range.Game.Step();
        // The click belongs to the press itself and must sound within the first step.
        Assert.True(flamer.emptySound!.IsPlaying);
        range.Game.Step(2);
        // Two more steps give a wrongly started flame time to show in the animator, the particles
        // or the sound.
        Assert.False(flamer.Animator!.GetBool(P.FireTrigger));
        Assert.False(flamer.shootingSystems[0]!.IsPlaying);
        Assert.False(flamer.flameSound!.IsPlaying);
        range.Game.Release(Key.Mouse0);
    }

    [Fact]
    public void Three_units_burn_at_the_press_the_fire_state_and_half_a_second_on_then_it_reloads()
    {
        using var range = new ArmedPlayer();
        var flamer = Ready(range, spare: 50);
        flamer.AmmoHolder!.Ammo = 3;
        var counts = new List<(int Fuel, double At)>();
        range.Game.Hold(Key.Mouse0);
        double start = GameTime.Now;
        // The condition doubles as a probe: at each check it logs the fuel when it differs from
        // the last entry, with the time since the press. It ends the wait on the reload state, or
        // after 2 seconds.
        range.Game.RunUntil(() =>
        {
            int now = flamer.AmmoHolder.Ammo;
            if (counts.Count == 0 || counts[^1].Fuel != now) counts.Add((now, GameTime.Now - start));
            return ArmedPlayer.State(flamer) == "Reload";
        }, 2);
        range.Game.Release(Key.Mouse0);
        // One unit at the press and one as the fire state is entered, in the first frames; the third half a second on.
        var one = counts.First(c => c.Fuel == 1);
        var none = counts.First(c => c.Fuel == 0);
        // Reaching 1 from 3 means that two units are gone, both within the first tenth of a
        // second.
        Assert.True(one.At < 0.1, $"two units were gone only at {one.At}");
        // Measured from the second unit to the third, so the press itself does not blur the half
        // second.
        Assert.InRange(none.At - one.At, 0.48, 0.54);
        Assert.Equal("Reload", ArmedPlayer.State(flamer));
        Assert.False(flamer.shootingSystems[0]!.IsPlaying);
        Assert.False(flamer.flameSound!.IsPlaying);
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.State(flamer) == "Idle", 3));
        // All 50 spare units went into the empty tank, and none are left over.
        Assert.Equal((50, 0), (flamer.AmmoHolder.Ammo, flamer.AmmoHolder.PlayerAmmo.Count));
    }

    [Fact]
    public void A_nozzle_in_a_wall_moves_the_flame_and_it_comes_back_when_free()
    {
        using var range = new ArmedPlayer();
        var flamer = Ready(range, spare: 0);
        var flame = flamer.flamePosition!;
        var home = flame.LocalPosition;
        var nozzle = flamer.endRaycastPosition!;
        var wall = new SceneObject("Wall", range.Game.Scene);
        // The thin wall stands 0.1 behind the nozzle along its own direction, so the nozzle pokes
        // through it.
        wall.Transform.SetPositionAndRotation(nozzle.Position - nozzle.Forward * 0.1f, nozzle.Rotation);
        wall.Add<BoxCollider>().Size = new Vector3(2, 2, 0.05f);
        // A step is run after the wall is added, and again after it is destroyed, before the flame
        // is placed anew.
        range.Game.Step();
        flamer.PlaceFlame();
        Assert.True(Vector3.Distance(flamer.shiftedFlamePosition!.Position, flame.Position) < 1e-3f);
        EngineObject.DestroyNow(wall);
        range.Game.Step();
        flamer.PlaceFlame();
        // The local position must match the stored one exactly, so repeated blocking cannot make
        // the flame drift.
        Assert.Equal(home, flame.LocalPosition);
    }

    sealed class Handler : Behaviour, IFlameInteractionHandler
    {
        public int Interactions;
        public void Interact(Flame flame, Sensors.DamageSensorDataProvider? dataProvider) => Interactions++;
    }

    [Fact]
    public void The_particles_burn_the_bale_five_a_hit_at_500_degrees_and_a_struck_handler_is_told()
    {
        using var range = new ArmedPlayer();
        var flamer = Ready(range, spare: 0);
        var flame = flamer.flamePosition!.Object.Get<Flame>()!;
        // The temperature is fixed because the amount of 5 for each hit is expected at this value.
        flame.Temperature = 500;
        var bale = range.Game.Find("SpecialRange/Bale").Get<Flamable>()!;
        flame.Hit(bale.Object);
        Assert.Equal(5, bale.flamingAmount, 3);
        Assert.False(bale.IsFlaming);
        // The second hit brings the amount from 5 to 10, and that sets the bale alight.
        flame.Hit(bale.Object);
        Assert.True(bale.IsFlaming);

        // The real particles: a handler in front of the player is told, the bale gains 5 for each hit it takes.
        var target = new SceneObject("Handler", range.Game.Scene);
        target.Transform.Position = new Vector3(11.5f, 1.4f, -30);
        target.Add<BoxCollider>().Size = new Vector3(0.3f, 2, 2);
        var handler = target.Add<Handler>();
        range.LookAt(target.Transform.Position);
        range.Game.Run(0.5);
        range.Game.Hold(Key.Mouse0);
        // More than three interactions are asked for, so a single stray contact is not enough.
        Assert.True(range.Game.RunUntil(() => handler.Interactions > 3, 2), "no particle struck the handler");
        range.Game.Release(Key.Mouse0);
        // The 10 is what the two direct hits left; the stream aimed at the handler added nothing.
        Assert.Equal(10, bale.flamingAmount, 3);   // out of reach
    }
}
