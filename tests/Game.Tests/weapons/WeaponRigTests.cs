/*
 * Checks the weapon holder's fall and walking animation and the weapon camera on the player's rig.
 * The animation tests act through the player's messages and keys and read the result from the
 * holder's Animator, by parameter and by current state. The camera test compares the masks and
 * depths of the weapon and main cameras.
 */
using Fallow.Engine.Animation;
using Fallow.Engine.Input;
using Fallow.Engine.Rendering;

namespace Fallow.Game.Tests.weapons;

/// The weapon holder's animation and the weapon camera on the player's rig.
public class WeaponRigTests
{
    [Theory]
    [InlineData(5f, 5f, 4.99f)]          // the component's own threshold
    [InlineData(0.15f, 0.15f, 0.149f)]   // the rig's: a landing from 2 m, where the fall starts to hurt
    public void A_landing_at_the_threshold_plays_the_holders_fall_and_one_just_below_does_not(float threshold, float at, float below)
    {
        using var range = new ArmedPlayer();
        var controller = range.Holder.Get<WeaponHolderAnimationController>()!;
        // Written only when it differs, so the case that matches the rig runs on the rig's own
        // value.
        if (threshold != controller.fallThreshold) controller.fallThreshold = threshold;
        var holder = range.Holder.Get<Animator>()!;
        // The fall has to start from a settled Idle, or a transition under way could delay the
        // state checked at the end.
        Assert.True(range.Game.RunUntil(() => holder.GetCurrentStateInfo(0).IsName("Idle") && !holder.IsInTransition(0), 2));
        controller.OnMessage_Fall(below);
        Assert.False(holder.GetBool("Fall"));
        // Goes through the player's bus and not straight to the handler, so the subscription is
        // tested too. Equality must count as a fall.
        range.Game.Player.Bus.FallImpact.Send(at);
        Assert.True(holder.GetBool("Fall"));
        // The parameter is set at once, but the animator needs some frames to pass into the Fall
        // state.
        range.Game.Step(6);
        Assert.Equal("Fall", holder.GetCurrentStateInfo(0).State!.Name);
    }

    [Fact]
    public void The_holders_speed_eases_to_0_while_a_weapon_fires_and_back_after()
    {
        using var range = new ArmedPlayer();
        range.Carry("5.45x39 rounds", 30);
        range.Equip("Assault rifle");
        range.UntilReady();
        var holder = range.Holder.Get<Animator>()!;
        range.Game.Player.Camera.SetRotation(new System.Numerics.Vector2(0, -90));   // away from the bench
        range.Game.Hold(Key.W).Run(1.5);
        float walking = holder.GetFloat("Movement speed");
        Assert.True(walking > 2, $"walking at {walking}");
        Assert.Equal("Walk", holder.GetCurrentStateInfo(0).State!.Name);
        // W stays down, so the drop comes from firing and not from stopping: a walking value of 3
        // must fall below 0.3 and later return above 2.7.
        range.Game.Hold(Key.Mouse0).Run(1);
        Assert.True(holder.GetBool("Is not in idle"), $"{range.Bullets.Count} shots, {ArmedPlayer.State(range.Holder.UsedWeapon!)}");
        Assert.True(holder.GetFloat("Movement speed") < 0.1f * walking);
        range.Game.Release(Key.Mouse0).Run(1.2);
        Assert.False(holder.GetBool("Is not in idle"));
        Assert.True(holder.GetFloat("Movement speed") > 0.9f * walking);
    }

    [Fact]
    public void The_weapon_camera_draws_only_the_weapon_layer_over_the_world_and_can_stop_and_restore_it()
    {
        using var range = new ArmedPlayer();
        var weaponCamera = WeaponCamera.Instance!;
        var camera = weaponCamera.Camera!;
        var main = Camera.Main!;
        const int weaponLayer = 1 << zu_Layer.Weapon;
        // DepthOnly keeps the picture the main camera has drawn and clears only its depth, so
        // walls cannot cut into the weapon. That works only if this camera draws later, hence the
        // greater Depth below.
        Assert.Equal((weaponLayer, CameraClear.DepthOnly), (camera.CullingMask, camera.Clear));
        Assert.True(camera.Depth > main.Depth);
        Assert.Equal(0, main.CullingMask & weaponLayer);
        var pistol = range.Equip("Pistol");
        Assert.All(pistol.Object.GetAllInChildren<MeshRenderer>(), r => Assert.Equal(zu_Layer.Weapon, r.Object.Layer));

        // An odd mask is set first to show that restoring does not bring back the earlier value:
        // stopping gives 0, and starting again gives the weapon layer and not 5.
        camera.CullingMask = 5;
        weaponCamera.SetWeaponRenderingState(false);
        Assert.Equal(0, camera.CullingMask);
        weaponCamera.SetWeaponRenderingState(true);
        Assert.Equal(weaponLayer, camera.CullingMask);
    }
}
