/*
 * Checks the throwing hand from charging to the grenade's burst, and the grenade's warnings to AI.
 * Armed puts grenades into an inventory and wires icon, slot and device to the player's Thrower,
 * after which the tests drive it by key, by touch button or by a direct AbandonThrow. The hand
 * goes from None to Waiting while the throw is charged, to Throwing on release and back to None
 * once the grenade has left. A grenade is paid for only at that last step. The warning test needs
 * no hand and takes its grenade straight from the pool.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;
using Fallow.Game.Drelmak;
using Fallow.Game.SFX;

namespace Fallow.Game.Tests.weapons;

/// The player's throwing hand armed with grenades at the range.
public class ThrowingTests
{
    /// <summary>
    /// Arms the hand the way a worn grenade device does. The item and its icon go into the
    /// inventory first, then the slot gets the icon, and only then is the device initialised with
    /// that slot. It returns once the hand no longer blocks shooting, so a throw can start at once.
    /// </summary>
    sealed class Armed
    {
        public readonly Thrower Hand;
        public readonly IconItem Icon;
        public readonly SceneObject Device;

        public Armed(ArmedPlayer range, int grenades, Inventory? inventory = null)
        {
            var item = ArmedPlayer.Item<SpecialItem>("Grenade");
            item.Count = grenades;
            item.wearState = WearState.Player;   // worn in a special-device slot
            Icon = range.Icon(item);
            // Another inventory is passed after a reload of the level; otherwise the range's own
            // is used.
            inventory ??= range.Inventory;
            inventory.m_holder!.Add(item);
            inventory.icons.Add(Icon);
            Hand = range.Game.Player.Object.Object.GetInChildren<Thrower>(true)!;
            Device = EngineObject.Spawn(Fallow.Engine.Resources.Assets.Load<SceneObject>("Devices/Grenade")!);
            var slot = new SceneObject("Slot", range.Game.Scene).Add<SpecialItemHolder>();
            slot.ItemTemplate = Icon;
            Device.Get<FastWeaponController>()!.Init(slot);
            Assert.True(range.Game.RunUntil(() => !Hand.IsBlockingShoots, 2), "the hand never rested");
        }
    }

    /// <summary>
    /// Grenades switched off on their return to the pool are left out.
    /// </summary>
    static List<Grenade> Live() => EngineObject.FindAll<Grenade>().Where(g => g.Object.ActiveInHierarchy).ToList();

    /// <summary>
    /// Follows two grenades through the hand: the first held for 0.3 seconds and watched until it
    /// bursts, the second thrown with a short tap to see what is cleared away when the count runs
    /// out.
    /// </summary>
    [Fact]
    public void Holding_T_charges_the_release_throws_at_the_curves_speed_and_the_last_grenade_takes_its_icon_off()
    {
        using var range = new ArmedPlayer();
        var armed = new Armed(range, grenades: 2);
        var hand = armed.Hand;
        Assert.True(hand.Active);
        var indicator = EngineObject.FindFirst<ThrowerIndicator>()!.Get<Image>()!;

        range.Game.Hold(Key.T);
        range.Game.Step();
        Assert.Equal(Thrower.State.Waiting, hand.state);
        var grenade = hand.InHand!;
        Assert.Same(hand.anchor, grenade.Transform.Parent);
        // Held grenades follow the anchor, so physics must not move them until they are thrown.
        Assert.True(grenade.Get<RigidBody>()!.IsKinematic);
        Assert.True(hand.IsBlockingShoots);
        range.Game.Run(0.3);
        // The charge is a point on a curve: time held × fillSpeed is looked up in speedOverTime,
        // and the indicator shows the result as a share of Max.
        Assert.Equal(hand.speedOverTime.Evaluate(hand.elapsedTime * hand.fillSpeed), hand.CurrentThrowSpeed);
        Assert.InRange(hand.elapsedTime, 0.28f, 0.34f);
        float charge = hand.CurrentThrowSpeed / hand.Max;
        Assert.InRange(indicator.fillAmount, charge - 0.05f, charge);   // it may read the hand a frame behind

        // Taken before the release, since the weight of one grenade must come off when it leaves
        // the hand and not earlier.
        float weight = range.Inventory.Weight;
        range.Game.Release(Key.T);
        range.Game.Step();
        Assert.Equal(Thrower.State.Throwing, hand.state);
        float speed = hand.CurrentThrowSpeed;
        Assert.True(range.Game.RunUntil(() => hand.state == Thrower.State.None, 1), "the throw never left the hand");
        Assert.Null(grenade.Transform.Parent);
        // Precision 0 compares the speeds rounded to whole numbers, which leaves room for what
        // physics does to the grenade in its first frame.
        Assert.Equal(speed, grenade.Get<RigidBody>()!.Velocity.Length(), 0);
        Assert.Equal(1, armed.Icon.Item!.Count);
        Assert.Equal(weight - armed.Icon.Item.Weight, range.Inventory.Weight, 3);
        range.Game.Step();
        Assert.Equal(0, indicator.fillAmount);

        // It bursts at 5 s and goes back to the pool, its bang taken from the pool where it burst.
        range.Game.Run(4.5);
        // Still live at about 4.5 seconds after the throw and gone by about 5.1, which brackets
        // the fuse. The object can be asked afterwards because it is switched off and not
        // destroyed.
        Assert.True(grenade.ActiveSelf);
        range.Game.Run(0.6);
        Assert.False(grenade.ActiveSelf);
        Assert.Contains(EngineObject.FindAll<PooledEffect>(), e => e.Object.ActiveInHierarchy && Vector3.Distance(e.Transform.Position, grenade.Transform.Position) < 0.01f);

        // The last one: its icon goes, and nothing more comes into the hand.
        Assert.True(range.Game.RunUntil(() => !hand.IsBlockingShoots, 2));
        range.Game.Press(Key.T);
        range.Game.Step(2);
        Assert.True(range.Game.RunUntil(() => hand.state == Thrower.State.None, 1));
        Assert.True(armed.Icon == null);
        Assert.Empty(range.Inventory.m_holder!.OfType<SpecialItem>());
        range.Game.Run(1.2);
        range.Game.Press(Key.T);
        range.Game.Step();
        // With no grenades left the key still brings the hand to Waiting, so code that reads
        // InHand in that state must be ready to find nothing there.
        Assert.Equal(Thrower.State.Waiting, hand.state);
        Assert.True(hand.InHand == null);

        // Taking the device off disarms the hand.
        EngineObject.DestroyNow(armed.Device);
        Assert.False(hand.Active);
    }

    /// <summary>
    /// T is still down when the throw is abandoned, so letting it go later must not finish it: the
    /// count stays 1 and no live grenade is found.
    /// </summary>
    [Fact]
    public void The_binoculars_abandon_a_throw_paying_nothing()
    {
        using var range = new ArmedPlayer();
        var armed = new Armed(range, grenades: 1);
        range.Game.Hold(Key.T);
        range.Game.Step(5);
        var grenade = armed.Hand.InHand!;
        armed.Hand.AbandonThrow();   // as the binoculars start
        Assert.Equal(Thrower.State.None, armed.Hand.state);
        Assert.False(grenade.ActiveSelf);
        Assert.True(armed.Hand.InHand == null);
        range.Game.Release(Key.T);
        range.Game.Run(0.5);
        Assert.Equal(1, armed.Icon.Item!.Count);
        Assert.Empty(Live());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the level loaded again around the kept player: its new HUD's button throws
    public void A_touch_on_the_throw_button_starts_two_frames_on_and_one_let_go_sooner_starts_nothing(bool reloaded)
    {
        using var range = new ArmedPlayer(touch: true);
        if (reloaded) range.Game.SaveAndReload();
        var armed = reloaded ? new Armed(range, grenades: 3, range.Game.EmptyInventory()) : new Armed(range, grenades: 3);
        // Looked up only after any reload, because the reload brings a new HUD and a button found
        // earlier would belong to the old one.
        var trigger = range.Game.Find("LevelServices/HUD/TouchHUD/ThrowButton").Get<PointerTrigger>()!;

        trigger.OnPointerDown(default!);
        range.Game.Step();
        // Let go after a single frame, sooner than the hand starts. The three frames that follow
        // would show a start that was merely late.
        trigger.OnPointerUp(default!);
        range.Game.Step(3);
        Assert.Equal(Thrower.State.None, armed.Hand.state);
        Assert.True(armed.Hand.InHand == null);

        trigger.OnPointerDown(default!);
        range.Game.Step(3);
        Assert.Equal(Thrower.State.Waiting, armed.Hand.state);
        Assert.True(armed.Hand.InHand != null);
        trigger.OnPointerUp(default!);
        Assert.True(range.Game.RunUntil(() => armed.Hand.state == Thrower.State.None, 1));
        Assert.Equal(2, armed.Icon.Item!.Count);
    }

    /// <summary>
    /// Stands in for an AI brain and only counts the warnings that reach it.
    /// </summary>
    sealed class Brain : BaseScript
    {
        public int Warnings;
        public override void WarnOfGrenade(Transform grenade, float distance) => Warnings++;
    }

    /// <summary>
    /// Targets at 14 and 16 metres along x bracket the warning radius: the near one must be warned
    /// and the far one never.
    /// </summary>
    [Fact]
    public void A_grenade_warns_ai_targets_within_its_radius_in_metres_at_once_and_every_half_second()
    {
        using var range = new ArmedPlayer();
        // The warning needs an AI controller in the scene, so one is added only where none exists.
        if (ControllerScript.CurrentController == null) new SceneObject("AI", range.Game.Scene).Add<ControllerScript>();
        Brain Target(float x)
        {
            var o = new SceneObject("Target " + x, range.Game.Scene);
            o.Transform.Position = new Vector3(x, 0.5f, -40);
            o.Add<TargetScript>();
            return o.Add<Brain>();
        }
        var near = Target(14);
        var far = Target(16);
        var grenade = Pool.Instance!.Get(Fallow.Engine.Resources.Assets.Load<SceneObject>("Weapons/ThrownGrenade")!, new Vector3(0, 3, -40), Quaternion.Identity).Get<Grenade>()!;
        // Kinematic, so it hangs where it was put and the distances stay the same while warnings
        // are counted.
        grenade.Get<RigidBody>()!.IsKinematic = true;
        range.Game.Step();

        grenade.Warn();
        Assert.Equal((1, 0), (near.Warnings, far.Warnings));

        grenade.OnThrow();   // warns at once, then every 0.5 s
        range.Game.Run(1.1);
        // One from the direct Warn, then three in 1.1 seconds after OnThrow: at 0, 0.5 and 1.0.
        Assert.Equal(1 + 3, near.Warnings);
        Assert.Equal(0, far.Warnings);

        // Touching the ground warns at once on top.
        grenade.Get<RigidBody>()!.IsKinematic = false;
        int before = near.Warnings;
        range.Game.Run(0.45);
        Assert.True(near.Warnings >= before + 1);
    }
}
