/*
 * Runs the loaded TestLevel1 and checks what the player's position, view and pointer do to the
 * office. One test projects the monitor into screen coordinates, puts the mouse there and clicks;
 * the other turns the player and changes the decoration distance. Steps follow each input so that
 * the game can react before the state is read.
 */
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Input;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.presentation;

/// TestLevel1's office: the monitor clicked through its pictures under the pointer, the interior's
/// renderers out of sight, and the player's camera drawing small props by the decoration distance.
public class OfficeEffectsTests
{
    [Fact]
    public void The_monitor_cycles_its_pictures_with_clicks_and_hums_only_while_on()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Player.WithoutWeaponRules().TeleportTo(new Vector3(21, 0.05f, 20.2f));
        game.Step(3);
        var monitor = game.Find("AmbientEffects/OfficeInterior/Monitor");
        var screen = monitor.Get<screen_on_off>()!;
        var hum = monitor.Get<SoundSource>()!;
        var renderer = monitor.Get<MeshRenderer>()!;
        var camera = game.Player.Camera.Camera;
        var point = camera.WorldToScreenPoint(monitor.Transform.Position);
        // The point comes from the camera as it stands now, so the player must be placed and
        // stepped first and must not move before the clicks.
        InputFeed.SetMouse(new Vector2(point.X, point.Y), Vector2.Zero);
        game.Step(2);
        Assert.False(screen.condition);                    // the pointer is over it
        Assert.True(ImmediateGui.DrawsFrom(screen));        // and shows the cursor picture

        var seen = new List<(string, bool)>();
        for (int i = 0; i < 4; i++)
        {
            InputFeed.Press(Key.Mouse0);
            game.Step(2);
            seen.Add((renderer.Material.MainTexture!.Name, hum.IsPlaying));
        }
        // Three clicks show pictures with the hum playing, and the fourth reaches the off picture
        // and silences it. Texture names may carry a path, so only the part after the last slash
        // is compared.
        Assert.Equal(new[] { ("ScreenDesk", true), ("ScreenText", true), ("ScreenMap", true), ("ScreenOff", false) },
            seen.Select(s => (s.Item1.Split('/').Last(), s.Item2)));

        InputFeed.SetMouse(new Vector2(5, 5), Vector2.Zero);
        game.Step(2);
        Assert.True(screen.condition);
        Assert.False(ImmediateGui.DrawsFrom(screen));
    }

    [Fact]
    public void The_office_interior_is_switched_off_out_of_sight_and_small_props_follow_the_decoration_distance()
    {
        using var game = TestGame.Load("TestLevel1");
        var lamp = game.Find("AmbientEffects/OfficeInterior/LampShade").Get<MeshRenderer>()!;
        // Both placements use the same spot and differ only in the turn, so the lamp goes off
        // because of the view and not because of distance.
        game.Player.TeleportTo(new Vector3(24, 0.05f, 10), 180);    // south of the office, looking away
        game.Step(3);
        Assert.False(lamp.Enabled);
        game.Player.TeleportTo(new Vector3(24, 0.05f, 10), 0);      // facing it
        game.Step(3);
        Assert.True(lamp.Enabled);

        var camera = game.Player.Camera.Camera;
        Assert.NotEqual(0, camera.CullingMask & (1 << 16));
        Assert.Equal(20f, camera.LayerCullDistances[16]);
        // The default distance of 20 draws layer 16. Setting it to 0 clears that bit at once,
        // since no step comes before the check.
        SettingsController.Instance.GetSetting(CameraSetuper.SettingName, 20f)!.Value = 0;
        Assert.Equal(0, camera.CullingMask & (1 << 16));
    }
}
