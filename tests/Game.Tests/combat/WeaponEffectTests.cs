/*
 * Fires and spawns weapon effects in a running game, then checks their timing, reuse, damage and
 * size through the fields they expose. Tests build an ArmedPlayer first; those that need a gun
 * equip the pistol and wait on UntilReady before acting. They then move the game on with Step, Run
 * or RunUntil and compare elapsed times with GameTime.Now. GameTime.Scale is shared by the whole
 * process, so a test that sets it to 0 puts it back to 1 in a finally block, or later tests would
 * stand still.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Input;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.SFX;
using Fallow.Game.Tests.ai;
using Fallow.Game.Tests.weapons;

namespace Fallow.Game.Tests.combat;

/// Muzzle flashes, spent shells, debris, the self-resolving hitscan bullet and the development tracer, at the
/// range of the first location.
public class WeaponEffectTests
{
    [Fact]
    public void A_flash_fades_out_in_about_a_ninth_of_a_second_of_game_time_and_holds_while_the_game_stands_still()
    {
        // each show turns the flash by a drawn whole degree: unseeded, two could add up to a full turn
        using var draws = new SeededDraws();
        using var range = new ArmedPlayer();
        var pistol = (Firearm)range.Equip("Pistol");
        range.UntilReady();
        var flash = pistol.flash!;
        var light = flash.m_Light!;
        Assert.False(flash.m_Renderer!.Enabled);
        Assert.Equal(0, light.Intensity);

        // Read before the first Show, so the last assertion compares the roll across both shows.
        float roll = flash.Transform.LocalEulerAngles.Z;
        flash.Show();
        Assert.Equal(0.5f, flash.m_Color.A);
        Assert.True(flash.m_Renderer.Enabled && light.Enabled);
        Assert.Equal(flash.m_LightIntensity, light.Intensity);
        double shown = GameTime.Now;
        Assert.True(range.Game.RunUntil(() => !flash.m_Renderer.Enabled, 1), "the flash never faded");
        // A ninth of a second is about 0.111 s; the window leaves room for the fade being noticed
        // only at the end of a frame.
        Assert.InRange(GameTime.Now - shown, 0.1, 0.13);
        Assert.False(light.Enabled);

        GameTime.Scale = 0;
        try
        {
            flash.Show();
            // Thirty frames would outlast the fade at normal scale. The alpha still at its
            // starting 0.5 shows that the fade follows scaled time, not frames.
            range.Game.Step(30);
            Assert.Equal(0.5f, flash.m_Color.A);
            Assert.True(flash.m_Renderer.Enabled);
        }
        finally { GameTime.Scale = 1; }
        Assert.NotEqual(roll, flash.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_shell_settles_from_a_quarter_of_its_life_goes_after_its_life_and_comes_back_from_the_pool_full_size()
    {
        using var range = new ArmedPlayer();
        var pistol = (Firearm)range.Equip("Pistol");
        range.UntilReady();
        // Taken before Eject, because both shell times are reckoned from the moment of ejection:
        // rest at t + 2.5, a quarter of the 10 s life, and removal at t + 10.
        float t = (float)GameTime.Now;
        pistol.Eject();
        var shell = Assert.Single(EngineObject.FindAll<zu_Shell>());
        Assert.Equal(t + 2.5f, shell.m_RestTime, 3);
        Assert.Equal(t + 10, shell.m_RemoveTime, 3);
        Assert.True(shell.m_Rigidbody!.Velocity.Length() > 0.5f, "the shell was not thrown out");

        // Subtracting the time already spent lands the check near t + 10.3. That is past
        // m_RemoveTime, yet the shell is still active and shrinking: the remove time begins the
        // shrinking, and the shell goes about half a second later.
        range.Game.Run(10.3 - (GameTime.Now - t));
        Assert.True(shell.Object.ActiveSelf);
        Assert.True(shell.Transform.LocalScale.X < 1, "the shell did not shrink");
        Assert.True(range.Game.RunUntil(() => !shell.Object.ActiveSelf, 0.5), "the shell never went");
        Assert.InRange(GameTime.Now - t, 10.5, 10.55);

        pistol.Eject();
        // Same together with Single proves reuse: a newly made shell would be another object. The
        // scale must be set back on reuse, since the shell had shrunk before it went.
        Assert.Same(shell, Assert.Single(EngineObject.FindAll<zu_Shell>()));
        Assert.True(shell.Object.ActiveSelf);
        Assert.Equal(Vector3.One, shell.Transform.LocalScale);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_shell_template_without_a_body_is_reported_and_the_copy_stays()
    {
        using var range = new ArmedPlayer();
        var template = new SceneObject("Bodiless shell", range.Game.Scene);
        template.SetActive(false);
        var port = new SceneObject("Port", range.Game.Scene).Transform;
        port.Position = new Vector3(9, 1, -30);
        // Builds the AmmoShell by hand, with no firearm involved, so the reported error can only
        // come from ejecting this template.
        new AmmoShell { prefab = template, ejectSpawnPoint = port }.Eject();
        Assert.Contains("[AmmoShell] null Rigidbody on ammo prefab", TestGame.Errors());
        range.Game.Step(10);
        // The copy is matched by the start of its name, which the template shares, so the template
        // is ruled out explicitly. Being still at the port after ten steps shows that nothing
        // threw it.
        Assert.Contains(EngineObject.FindAll<Transform>(true), t => t.Object.Name.StartsWith("Bodiless shell") && t.Object != template && t.Position == port.Position);
    }

    [Fact]
    public void Debris_enabled_again_puts_its_pieces_back_before_blowing_them_apart()
    {
        using var range = new ArmedPlayer();
        var template = Assets.Load<Template>("Effects/CratePieces")!.Root;
        var debris = zu_Utility.Instantiate(template, new Vector3(12, 1, -28), Quaternion.Identity)!.Get<zu_Debris>()!;
        var pieces = debris.m_PiecesInitial;
        Assert.Equal(10, pieces.Count);
        range.Game.Run(1);
        // Each piece maps to its stored starting values. All must have moved by now, or the reset
        // checked below would prove nothing.
        Assert.All(pieces, p => Assert.NotEqual((Vector3)p.Value["Position"], p.Key.Transform.LocalPosition));

        debris.Object.SetActive(false);
        debris.Object.SetActive(true);
        // No step runs between enabling and this check, so the reset has to happen during
        // SetActive itself. The push shows only in the steps that follow.
        Assert.All(pieces, p =>
        {
            Assert.True(p.Key.Object.ActiveSelf);
            Assert.Equal((Vector3)p.Value["Position"], p.Key.Transform.LocalPosition);
        });
        range.Game.Step(3);
        Assert.Contains(pieces, p => p.Key.Transform.LocalPosition != (Vector3)p.Value["Position"]);

        // The pieces go one by one from half their life on, the debris itself once its sound has ended.
        range.Game.Run(2.4);
        Assert.All(pieces, p => Assert.True(p.Key.Object.ActiveSelf));
        Assert.True(range.Game.RunUntil(() => !debris.Object.ActiveSelf, 4), "the debris never went");
        Assert.All(pieces, p => Assert.False(p.Key.Object.ActiveSelf));

        // While the game stands still there is no push to give: the pieces are reset and stay.
        GameTime.Scale = 0;
        try
        {
            debris.Object.SetActive(true);
            range.Game.Step(3);
            Assert.All(pieces, p => Assert.Equal((Vector3)p.Value["Position"], p.Key.Transform.LocalPosition));
        }
        finally { GameTime.Scale = 1; }
    }

    /// <summary>
    /// Spawns the bullet facing the aim point and steps once, in which it resolves its shot. The
    /// source has to be set before that step, because it decides both the layer mask and whether
    /// damage is done. After a miss the returned bullet may already be destroyed or inactive.
    /// </summary>
    static HitscanBullet Hitscan(ArmedPlayer range, Vector3 from, Vector3 at, Transform? source)
    {
        var template = Assets.Load<Template>("Effects/HitscanBullet")!.Root;
        var shot = EngineObject.Spawn(template, from, Rotations.LookRotation(Vector3.Normalize(at - from))).Get<HitscanBullet>()!;
        if (source != null) shot.SetSource(source);
        range.Game.Step();
        return shot;
    }

    [Fact]
    public void A_hitscan_bullet_of_the_player_uses_the_blockers_damages_on_a_no_decal_layer_and_keeps_its_size_on_a_scaled_object()
    {
        using var range = new ArmedPlayer();
        var player = range.Game.Player.Motor.Transform;
        Assert.Equal(zu_Layer.LocalPlayer, player.Object.Layer);
        var dummy = range.Health("Dummy/Figure");
        var at = dummy.Transform.Position + new Vector3(0, 0.2f, 0);
        var from = at + new Vector3(-4, 0, 0);

        // Each shot with the player as source costs the dummy 20 health: 80 after this one, still
        // 80 after the sourceless one, 60 after the one with the hidden hole.
        var shot = Hitscan(range, from, at, player);
        Assert.Equal(zu_Layer.Mask.BulletBlockers, shot.LayerMask);
        Assert.Equal(80, dummy.CurrentHealth);
        var other = Hitscan(range, from, at, null);
        Assert.Equal(zu_Layer.Mask.IgnoreWalkThru, other.LayerMask);
        Assert.Equal(80, dummy.CurrentHealth);                   // no shooter, no damage

        // On a layer without holes: damage and sound all the same, the hole hidden and gone once the sound ends.
        var hidden = Assets.Load<Template>("Effects/HitscanBullet")!.Root.Get<HitscanBullet>()!;
        // Takes the layer from what the first shot really hit, so the no-decal list is sure to
        // match when the same line is fired again.
        var struck = shot.m_Hit.Transform!.Object.Layer;
        var noHole = EngineObject.Spawn(hidden.Object, from, Rotations.LookRotation(Vector3.Normalize(at - from))).Get<HitscanBullet>()!;
        // Set between spawning and stepping, which the Hitscan helper leaves no room for; that is
        // why this bullet is spawned by hand.
        noHole.NoDecalOnTheseLayers = new[] { struck };
        noHole.SetSource(player);
        range.Game.Step();
        Assert.Equal(60, dummy.CurrentHealth);
        Assert.False(noHole.m_Renderer!.Enabled);
        Assert.True(noHole.m_Audio!.IsPlaying);
        Assert.True(range.Game.RunUntil(() => noHole == null || !noHole.Object.ActiveSelf, 3), "the hidden hole never went");

        // The back wall is scaled: the hole keeps its own size on it.
        var wall = range.Game.Find("ShootingRange/BackWall").Transform;
        var onWall = Hitscan(range, wall.Position + new Vector3(-3, 0.3f, 0.4f), wall.Position + new Vector3(0, 0.3f, 0.4f), player);
        // Being a child of the wall, the hole would inherit the wall's scale. LossyScale is the
        // resulting world size, so these values hold only if the local scale makes up for the
        // parent's.
        Assert.Same(wall, onWall.Transform.Parent);
        var size = onWall.Transform.LossyScale;
        Assert.Equal(0.08f, size.X, 3);
        Assert.Equal(0.08f, size.Y, 3);
        Assert.Equal(0.01f, size.Z, 3);

        // A miss leaves nothing.
        var miss = Hitscan(range, new Vector3(0, 50, 0), new Vector3(0, 80, 0), player);
        Assert.True(miss == null || !miss.Object.ActiveSelf);
    }

    [Fact]
    public void The_tracer_draws_each_resolved_shot_as_a_line_and_stops_for_good_once_disabled()
    {
        using var range = new ArmedPlayer();
        range.Carry("9x19 rounds", 16);
        var tracer = range.Game.Player.Object.HitMaker!.Object.Add<BulletTracer>();
        range.Equip("Pistol");
        range.UntilReady();
        // Empties the list so that Single below counts just the line of this shot.
        DebugLines.Clear();
        range.Click(0.3);
        var line = Assert.Single(DebugLines.Live.ToArray());
        Assert.Equal(new Color(1, 0, 0, 1), line.Color);
        // The line lives 8 s from the shot, and the click has since used up 0.3 s. A shot at 20.0
        // is checked at 20.3 and expected to expire at 28.0, compared to one decimal.
        Assert.Equal(GameTime.Now + 8 - 0.3, line.Until, 1);
        Assert.True(Vector3.Distance(line.From, line.To) > 1);

        tracer.Enabled = false;
        tracer.Enabled = true;
        range.Click(0.3);
        // The first line, with its 8 s life, is still there, so a count of 1 means the second shot
        // drew nothing although the tracer was enabled again.
        Assert.Equal(1, DebugLines.Count);
    }
}
