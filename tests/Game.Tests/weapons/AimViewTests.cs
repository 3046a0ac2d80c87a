/*
 * Drives a loaded level and checks what the player sees when aiming: the crosshair's sprite and
 * colour, the spring's turn, the aim pose, the sights' steps and the binoculars' field of view. A
 * test changes state through the shared EventManager, a component or held keys, usually lets some
 * frames pass, and then reads the components back. Tests that measure a drawn weapon call
 * UntilReady after Equip, because the draw animation would otherwise still be running. Each test
 * owns its level and disposes it through using.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.weapons;

/// The crosshair, the weapon spring and aim pose, the sights and the binoculars, with the player at the range.
public class AimViewTests
{
    /// <summary>
    /// A minimal thing to look at. Only the sprite is set by the test; the other members give fixed
    /// answers or do nothing.
    /// </summary>
    sealed class Icon : InteractionObject
    {
        public Sprite? GetSprite { get; init; }
        public string? GetName => "thing";
        public void OnUse(Player player) { }
        public bool CanInteract(Player player) => true;
        public void OnSeenByPlayer() { }
    }

    [Fact]
    public void Crosshair_shows_weapon_looks_interactable_icons_and_hides_while_zoomed()
    {
        using var range = new ArmedPlayer();
        var crosshair = Crosshair.CurrentCrosshair!;
        var image = crosshair.m_image!;
        var rect = crosshair.Object.Get<RectTransform>()!;
        var pistol = (Firearm)range.Equip("Pistol");
        range.UntilReady();
        var look = pistol.CrosshairView!;
        Assert.Same(look.Sprite, image.sprite);
        Assert.Equal(look.Size, rect.SizeDelta);

        // A look without a sprite shows the transparent sprite while the image stays formally shown.
        EventManager.Instance.UpdateCrosshair(new CrosshairSetup());
        // The weapon look is read after a frame here, while the icon below is expected as soon as
        // its callback returns.
        range.Game.Step();
        Assert.Same(Crosshair.Alpha, image.sprite);
        Assert.Equal(new Color(0, 0, 0, 0), Crosshair.Alpha.Texture.GetPixel(0, 0));
        Assert.True(image.Enabled);
        EventManager.Instance.UpdateCrosshair(look);

        // An interactable's icon in white at 30 × 30; looking away gives the weapon look back, still white.
        image.color = Color.Black;
        var icon = new Sprite(new Texture2D(4, 4, "icon"), new ScreenRect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        EventManager.Instance.OnGetInteractionObject!(new Icon { GetSprite = icon });
        Assert.Same(icon, image.sprite);
        Assert.Equal(Color.White, image.color);
        Assert.Equal(new Vector2(30, 30), rect.SizeDelta);
        EventManager.Instance.UpdateCrosshair(new CrosshairSetup());          // kept for later meanwhile
        Assert.Same(icon, image.sprite);
        EventManager.Instance.UpdateCrosshair(look);
        EventManager.Instance.OnGetInteractionObject!(null);
        Assert.Same(look.Sprite, image.sprite);
        Assert.Equal(Color.White, image.color);

        // Zooming or the binoculars hide it in every frame, whatever else asked.
        foreach (var activity in new[] { "Zoom", "Binoculars" })
        {
            range.Game.Player.Activity(activity).Active = true;
            // Asking for the image while the activity is on makes the check strict: the next frame
            // has to override the request. Once the activity ends, one frame must bring the image
            // back without a new request.
            crosshair.SetImageEnabled(true);
            range.Game.Step();
            Assert.False(image.Enabled, activity);
            range.Game.Player.Activity(activity).Active = false;
            range.Game.Step();
            Assert.True(image.Enabled, activity);
        }
    }

    [Fact]
    public void Crosshair_aims_at_an_enemy_only_within_the_weapons_reach_and_never_while_input_is_frozen()
    {
        using var range = new ArmedPlayer();
        var crosshair = Crosshair.CurrentCrosshair!;
        var pistol = (Firearm)range.Equip("Pistol");
        range.UntilReady();
        var camera = range.Game.Player.Camera.Camera.Transform;
        var enemy = new SceneObject("Enemy box", range.Game.Scene) { Layer = Layers.Find("EnemyHitBox") };
        enemy.Add<BoxCollider>();
        // With a level view the box is 10 m ahead and 8 m up, about 12.8 m away (the root of 100 +
        // 64). LookAt then pitches the camera up to it.
        enemy.Transform.Position = camera.Position + new Vector3(0, 8, 0) + camera.Forward * 10;
        range.LookAt(enemy.Transform.Position);
        range.Game.Step(2);
        Assert.True(crosshair.AimingEnemy);
        Assert.Equal(crosshair.layerView[1].layerColor, crosshair.m_image!.color);

        // The lock is taken and released with the same object. AimingEnemy is read with no step in
        // between, so it must change at once and not in the next frame.
        var locker = new object();
        EventManager.Instance.LockInput(locker);
        Assert.False(crosshair.AimingEnemy);
        EventManager.Instance.UnlockInput(locker);
        Assert.True(crosshair.AimingEnemy);

        // A reach of 1 m: the colour shows, the enemy is not aimed at.
        pistol.fireRange = 1;
        EventManager.Instance.UpdateCrosshair(pistol.CrosshairView);
        range.Game.Step(2);
        // The box is still under the crosshair at about 12.8 m, so colour and flag part here: the
        // colour follows the layer that is hit, the flag also needs the hit to lie within
        // fireRange.
        Assert.False(crosshair.AimingEnemy);
        Assert.Equal(crosshair.layerView[1].layerColor, crosshair.m_image.color);

        // Looking away from every listed layer: the default colour, nothing aimed at.
        range.LookAt(camera.Position + new Vector3(0, 30, 0.1f));
        range.Game.Step(2);
        Assert.Equal(crosshair.defaultColor, crosshair.m_image.color);
        Assert.Equal(-1, crosshair.selectedLayer);
    }

    [Fact]
    public void The_spring_points_the_weapon_at_the_crosshair_hit_only_while_slow_and_freezes_while_zoomed()
    {
        using var range = new ArmedPlayer();
        var spring = range.Game.Player.Object.Object.GetInChildren<WeaponSpring>()!;
        // The spring is measured against its parent, so the turning of body and camera drops out
        // and only its own offset remains.
        var parent = spring.Transform.Parent!;
        range.Equip("Pistol");
        range.UntilReady();
        range.Game.Player.TeleportTo(new Vector3(8, 0, -30), yaw: -90);     // the open field behind the bench
        range.Game.Run(0.5);
        // A wall 6 m in front: the aim point below and right of the view turns up and left to meet the hit.
        var camera = range.Game.Player.Camera.Camera.Transform;
        var wall = new SceneObject("Near wall", range.Game.Scene);
        wall.Add<BoxCollider>();
        wall.Transform.Position = camera.Position + camera.Forward * 6;
        // Taking the camera's rotation sets the wall's face square across the view.
        wall.Transform.Rotation = camera.Rotation;
        wall.Transform.LocalScale = new Vector3(3, 3, 0.1f);
        range.Game.Run(1);
        float aimed = Angle(spring.Transform.Rotation, parent.Rotation);
        // The lower bound proves that the weapon left its parent's line; the upper one catches a
        // swing far beyond what a hit at 6 m asks for.
        Assert.InRange(aimed, 0.7f, 10);

        // Running towards the wall (its hit nearer, so an aim would turn further) it only trails the parent.
        // (the limit is lowered to 2 m/s: with a weapon drawn the player runs at about 2.6 m/s here)
        spring.aimMaxSpeed = 2;
        range.Game.Hold(Key.W).Hold(Key.LeftShift).Run(0.5);
        // Guards the next check: below aimMaxSpeed the weapon would be free to aim, and the angle
        // would prove nothing about running.
        Assert.True(range.Game.Player.Motor.Velocity.Length() >= spring.aimMaxSpeed, $"ran at {range.Game.Player.Motor.Velocity.Length()}");
        Assert.True(Angle(spring.Transform.Rotation, parent.Rotation) < 0.5f, "a running player's weapon still aimed");
        range.Game.ReleaseAll().Run(1);
        spring.aimMaxSpeed = 3;

        // Zoomed: rigid with the parent, whatever the view does.
        EventManager.Instance.EnterZoomState();
        // Read after the zoom begins, since this is the pose that must be held. The view then
        // swings from yaw -90 to 140, which a working spring would trail behind.
        var local = spring.Transform.LocalRotation;
        range.Game.Player.Camera.SetRotation(new Vector2(10, 140));
        range.Game.Run(0.5);
        Assert.True(Angle(local, spring.Transform.LocalRotation) < 0.01f);
        EventManager.Instance.ExitZoomState();
        // The spring moves again after the zoom, which shows that the stillness above came from
        // the zoom state.
        range.Game.Run(1);
        Assert.True(Angle(local, spring.Transform.LocalRotation) > 0.01f);
    }

    /// <summary>
    /// The angle in degrees between two rotations. The dot product is the cosine of half the angle:
    /// for a quarter turn it is 0.707, Acos gives 45° and doubling gives 90°. Abs is needed because
    /// q and -q are the same rotation, and the clamp because rounding above 1 would make Acos
    /// return NaN.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b)
        => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * 180 / MathF.PI;

    [Fact]
    public void The_aim_pose_goes_out_and_back_and_to_the_hip_when_zooming_is_disallowed()
    {
        using var range = new ArmedPlayer();
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        var handler = pistol.Get<ProceduralAimHandler>()!;
        // Taken before the first SetAimState, so it is the resting position that the way back must
        // reach exactly.
        var hip = pistol.Transform.LocalPosition;
        Assert.Equal(hip, handler.initialPosition);

        handler.SetAimState(true);
        range.Game.Step();
        float moved = Vector3.Distance(hip, pistol.Transform.LocalPosition);
        // A step lasts 1/60 s, so a zoomSpeed of 3, for example, would move the pistol 0.05 m.
        // This holds only while the aimed position is further off than one frame's travel.
        Assert.Equal(handler.zoomSpeed / 60, moved, 3);                 // at most speed × frame time
        range.Game.Run(1);
        Assert.Equal(handler.aimedPosition, pistol.Transform.LocalPosition);
        handler.SetAimState(false);
        range.Game.Run(1);
        Assert.Equal(hip, pistol.Transform.LocalPosition);

        handler.SetAimState(true);
        // Three frames leave the pistol partway to the aimed position when zooming is forbidden.
        // The repeated request must then be ignored, and the pistol goes back to the hip instead
        // of stopping where it is.
        range.Game.Run(0.05);
        EventManager.Instance.SendZoomAllowmentStateChanged(false);
        handler.SetAimState(true);
        range.Game.Run(1);
        Assert.Equal(hip, pistol.Transform.LocalPosition);
        EventManager.Instance.SendZoomAllowmentStateChanged(true);
        // Aiming is requested anew after the permission returns; the test does not rely on the
        // refused request being remembered.
        handler.SetAimState(true);
        range.Game.Run(1);
        Assert.Equal(handler.aimedPosition, pistol.Transform.LocalPosition);
    }

    [Fact]
    public void Sights_give_their_steps_and_90_with_an_error_outside_them()
    {
        using var range = new ArmedPlayer();
        var sniper = range.Equip("Sniper rifle");
        var scope = sniper.Object.GetInChildren<GunSight>(true)!;
        Assert.Equal(GunSight.TYPE.Sniper, scope.Type);
        // Index 0 is the widest view, and each further step halves it.
        Assert.Equal(new[] { 20f, 10f, 5f }, Enumerable.Range(0, scope.ZoomStepCount).Select(i => scope[i]));
        var rifle = range.Equip("Assault rifle");
        rifle.Object.SetActive(true);
        Assert.Equal((GunSight.TYPE.ReflexSight, -15f), (rifle.Sight!.Type, rifle.Sight.DefaultFov));
        // Has to come before the bare sight, which logs errors on purpose.
        Assert.Empty(TestGame.Errors());

        var bare = new SceneObject("Bare sight", range.Game.Scene).Add<GunSight>();
        Assert.Equal(90, bare.DefaultFov);
        Assert.Equal("There are no zooms", TestGame.Errors().Last());
        bare.zooms.Add(new GunSight.Zoom { fov = 30 });
        bare.zooms.Add(new GunSight.Zoom { fov = 15 });
        // Two zooms make 0 and 1 the valid indexes. 2 is the first past the end and -1 lies before
        // the start; both give 90 instead of throwing.
        Assert.Equal(90, bare[2]);
        Assert.Equal("There are no zoom 2", TestGame.Errors().Last());
        Assert.Equal(90, bare[-1]);

        // The first enabled sight is the weapon's.
        var second = new SceneObject("Second sight", range.Game.Scene);
        second.Transform.SetParent(rifle.Transform, false);
        var other = second.Add<GunSight>();
        // The weapon's sight is looked up again on reading: with the first one switched off, the
        // same property yields the one just added below the rifle.
        rifle.Sight.SetState(false);
        Assert.Same(other, rifle.Sight);
    }

    /// <summary>
    /// A step is 5°. Zooming in does nothing at 5 and zooming out does nothing at 30. From 7 the
    /// step lands on 2, so it is the starting value that is held against the limit, not the result.
    /// </summary>
    [Theory]
    [InlineData(10, true, 5)]
    [InlineData(5, true, 5)]
    [InlineData(7, true, 2)]
    [InlineData(30, false, 30)]
    [InlineData(25, false, 30)]
    public void Binoculars_step_the_field_of_view_inside_their_limits(float from, bool zoomIn, float to)
    {
        using var game = TestGame.Load("TestLevel1");
        // The binoculars start inactive, so the search has to include inactive objects.
        var binoculars = EngineObject.FindFirst<Binoculars>(true)!;
        Assert.False(binoculars.Object.ActiveSelf);
        var camera = binoculars.Camera!;
        camera.FieldOfView = from;
        // Opening must keep the field of view set above, because the step is expected to start
        // from it.
        binoculars.Open();
        EventManager.Instance.UpdateZoom(zoomIn ? 1 : -1);
        Assert.Equal(to, camera.FieldOfView);
        // The sound goes with a real change: in the rows that stay at 5 or 30 it must not play.
        Assert.Equal(from != to, AudioManager.Instance!.isPlaying("zoom"));
        binoculars.Close();
        Assert.False(binoculars.Object.ActiveSelf);
        EventManager.Instance.UpdateZoom(zoomIn ? 1 : -1);      // closed: the zoom input no longer reaches it
        Assert.Equal(to, camera.FieldOfView);
    }
}
