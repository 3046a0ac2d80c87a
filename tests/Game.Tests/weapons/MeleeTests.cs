/*
 * Tests knife and bat attacks against the range's dummy and a receiver built in code. An attack
 * waits for a delay, opens a window in which currentAttackType is no longer None, and closes it
 * after a hit or when its time is over. The tests follow that field over simulated time and
 * compare the health that is lost. AtTheDummy brings the player within reach first.
 */
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// The knife and the bat in the player's hands, in front of the range's dummy.
public class MeleeTests
{
    /// <summary>
    /// Equips the weapon, stands the player about a metre from the dummy and aims at its upper
    /// body. It waits for readiness last, so an attack can start straight after the return.
    /// </summary>
    static MelleWeapon AtTheDummy(ArmedPlayer range, string weapon)
    {
        var melee = (MelleWeapon)range.Equip(weapon);
        range.Game.Player.TeleportTo(new Vector3(17.0f, 0, -30), yaw: 90);
        range.Game.Run(0.3);
        range.LookAt(new Vector3(18, 1.6f, -30));
        range.UntilReady();
        return melee;
    }

    [Theory]
    [InlineData("Attack A", 30)]
    [InlineData("Attack B", 25)]
    public void A_window_strikes_the_dummy_once_through_a_trigger_and_closes(string attack, float damage)
    {
        using var range = new ArmedPlayer();
        var knife = AtTheDummy(range, "Knife");
        var trigger = new SceneObject("Trigger", range.Game.Scene);
        trigger.Transform.Position = new Vector3(17.6f, 1.5f, -30);
        var volume = trigger.Add<BoxCollider>();
        volume.Size = new Vector3(0.1f, 2, 2);
        // The trigger volume stands at X 17.6, between the player at 17 and the dummy. A strike
        // that stopped at triggers would never reach the figure.
        volume.IsTrigger = true;
        var dummy = range.Health("Dummy/Figure");

        knife.Attack(attack);
        // The window opens about 0.2 seconds into the attack, so at 0.15 no damage may have been
        // dealt.
        range.Game.Run(0.15);
        Assert.Equal(MelleWeapon.AttackType.None, knife.currentAttackType);   // the delay
        Assert.Equal(100, dummy.CurrentHealth);
        Assert.True(range.Game.RunUntil(() => dummy.CurrentHealth < 100, 0.3), "the window never struck");
        Assert.True(ArmedPlayer.Playing(knife, knife.defaultHitSound));
        // Goes on past the hit: a window that struck in each step would take the damage off more
        // than once.
        range.Game.Run(0.3);
        Assert.Equal(100 - damage, dummy.CurrentHealth);
        Assert.Equal(MelleWeapon.AttackType.None, knife.currentAttackType);

        // No window belongs to this name, so the call must leave the dummy's health alone.
        knife.Attack("Attack C");
        range.Game.Run(0.6);
        Assert.Equal(100 - damage, dummy.CurrentHealth);
    }

    [Fact]
    public void A_window_that_meets_nothing_deals_nothing_and_ends()
    {
        using var range = new ArmedPlayer();
        var bat = AtTheDummy(range, "Bat");
        // Aims steeply upwards, where the window finds nothing to hit.
        range.LookAt(range.Game.Player.Camera.Transform.Position + new Vector3(0, 5, 1));
        range.Game.Run(0.3);
        bat.Attack("Attack A");
        bool opened = false;
        // The condition returns false throughout, so the full 0.8 seconds pass while it notes
        // whether a window was ever open.
        range.Game.RunUntil(() => { opened |= bat.currentAttackType != MelleWeapon.AttackType.None; return false; }, 0.8);
        Assert.True(opened);
        Assert.Equal(MelleWeapon.AttackType.None, bat.currentAttackType);
        Assert.Equal(100, range.Health("Dummy/Figure").CurrentHealth);
    }

    [Fact]
    public void A_held_attack_strikes_once_a_loop()
    {
        using var range = new ArmedPlayer();
        var knife = AtTheDummy(range, "Knife");
        int windows = 0;
        var last = MelleWeapon.AttackType.None;
        range.Game.Hold(Key.Mouse0);
        range.Game.RunUntil(() =>
        {
            // Counts the change from None to an attack, not the steps a window stays open. With
            // loops of 0.6 seconds the windows open at about 0.2, 0.8 and 1.4, and the fourth at
            // 2.0 lies beyond the 1.75 seconds.
            if (last == MelleWeapon.AttackType.None && knife.currentAttackType != MelleWeapon.AttackType.None) windows++;
            last = knife.currentAttackType;
            return false;
        }, 1.75);   // three loops of 0.6 s: windows open 0.2 s into each
        range.Game.Release(Key.Mouse0);
        Assert.Equal(3, windows);
        var dummy = range.Health("Dummy/Figure");
        // The attack may differ from loop to loop, so the total lies between 3 * 25 and 3 * 30.
        Assert.InRange(100 - dummy.CurrentHealth, 75, 90);   // three strikes of 25 or 30
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.State(knife) == "Idle", 1));
    }

    [Fact]
    public void A_struck_receiver_takes_the_damage_its_modifier_makes_and_a_hit_outside_a_window_does_nothing()
    {
        using var range = new ArmedPlayer();
        var knife = AtTheDummy(range, "Knife");
        var part = new SceneObject("Part", range.Game.Scene);
        part.Add<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var health = part.Add<DamageHandler>();
        health.MaxHealth = health.CurrentHealth = 100;
        part.Add<MultiplyDamageModifier>().multiplier = 2;
        part.Add<HitSoundOverrider>();   // no clip: a silent hit
        range.Game.Step();

        // Opens the window by hand so that Hit can be called without an animation or a ray. Attack
        // A deals 30, the modifier doubles it to 60, and 40 of 100 health remain.
        knife.currentAttackType = MelleWeapon.AttackType.AttackA;
        knife.Hit(part.Get<Collider>()!);
        Assert.Equal(40, health.CurrentHealth);
        Assert.Equal(MelleWeapon.AttackType.None, knife.currentAttackType);
        Assert.False(knife.Object.GetAllInChildren<Fallow.Engine.Audio.SoundSource>().Any(s => s.IsPlaying));

        // The first hit closed the window, so the same call now has no effect.
        knife.Hit(part.Get<Collider>()!);
        Assert.Equal(40, health.CurrentHealth);
    }
}
