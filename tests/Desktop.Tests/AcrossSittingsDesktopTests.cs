using System.Numerics;
using Fallow.Engine.Rendering;

namespace Fallow.Desktop.Tests;

/// The real program played over one data folder in more than one run: a save that the next run continues, and a
/// death that leads on.
public class AcrossSittingsDesktopTests
{
    static Vector3 Place(FallowProcess.Result run)
    {
        var (x, y, z) = FallowProcess.CameraPlace(run.Output);
        return new Vector3(x, y, z);
    }

    static string Script(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    // A first launch greets with the controls over the menu: its button closes the greeting (only there: on the
    // menu alone the same place is the Quit button).
    const string FirstLaunchGreetingClosed = "at 0.5 mouse-to 640 245\nat 0.7 click left 640 245\n";

    static bool HealthBar(Texture2D shot)
    {
        var health = shot.GetPixel(150, 50);   // the health bar, right of its label
        return health.R > 0.5f && health.R > health.G + 0.3f;
    }

    // The pulse bar under it, full and blue in a rested player.
    static bool PulseBar(Texture2D shot)
    {
        var pulse = shot.GetPixel(150, 26);
        return pulse.B > 0.6f && pulse.R < 0.4f;
    }

    [Fact]
    public void A_new_game_walked_and_saved_in_slot_1_continues_in_the_next_run_where_its_camera_stood()
    {
        var root = Directory.CreateTempSubdirectory("fallow-sittings-").FullName;
        var data = Path.Combine(root, "data");
        try
        {
            // The first launch's greeting closed (115 units below the centre), New game (90 above), Skip on the
            // intro (bottom right) whenever it shows, a walk forward, then the palmtop: slot 1, Save, and its back
            // button.
            var first = Script(root, "first.txt", FirstLaunchGreetingClosed + "at 1.0 mouse-to 640 450\nat 1.5 click left 640 450\n"
                + string.Concat(Enumerable.Range(4, 9).Select(s => $"at {s}.0 click left 1184 48\n"))
                + "at 14.0 hold W for 2.2\nat 17.5 press Tab\nat 19.0 click left 550 370\nat 19.5 click left 460 220\nat 20.0 click left 1060 650\n");
            FallowProcess.RunUnderVirtualDisplay(null, 1380, out var played, "--data-dir", data, "--input-script", first);
            Assert.DoesNotContain("ERROR", played.Output);
            Assert.True(File.Exists(Path.Combine(data, "autosave", "save_1.bytes.jss.enc")), "nothing was saved in slot 1:\n" + played.Output);
            var saved = Place(played);
            Assert.True(Vector2.Distance(new(saved.X, saved.Z), new(0, -20)) > 4.5f, $"the player did not walk from the start: {saved}");

            // The next run: Continue (25 units above the centre).
            var second = Script(root, "second.txt", "at 1.0 mouse-to 640 385\nat 1.5 click left 640 385\n");
            var shot = FallowProcess.RunUnderVirtualDisplay(null, 900, out var continued, "--data-dir", data, "--input-script", second);
            Assert.DoesNotContain("ERROR", continued.Output);
            var at = Place(continued);
            Assert.True(Vector3.Distance(saved, at) < 0.3f, $"continued at {at}, saved at {saved}");
            Assert.True(HealthBar(shot), "no HUD after Continue");
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Dying_shows_the_death_screen_alone_and_its_resume_button_brings_the_player_back_alive()
    {
        var root = Directory.CreateTempSubdirectory("fallow-death-").FullName;
        var data = Path.Combine(root, "data");
        var saves = Path.Combine(data, "autosave");
        Directory.CreateDirectory(saves);
        // The automatic slot: the player at half a point of health, facing north 6 m south of the radiation
        // spot by the water tower; its item database is the catalogue shipped with the program.
        File.Copy(Path.Combine(Path.GetDirectoryName(FallowProcess.ProgramPath)!, "Data.db"), Path.Combine(saves, "autosave.db"));
        File.WriteAllText(Path.Combine(saves, "autosave.bytes.jss.enc"), """
            {"$type":"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib",
             "playerLocation":{"$type":"Fallow.Game.Transfer, Fallow.Game","scene":{"$type":"Fallow.Game.SceneReference, Fallow.Game","scenePath":"assets/Scenes/TestLevel1.scene.json"},"tag":null,
               "position":{"$type":"System.Numerics.Vector3, System.Private.CoreLib","X":43.0,"Y":3.0,"Z":46.0},
               "rotation":{"$type":"System.Numerics.Quaternion, System.Private.CoreLib","X":0.0,"Y":0.0,"Z":0.0,"W":1.0}},
             "hp":0.5}
            """);
        var dead = Path.Combine(root, "dead.png");
        try
        {
            // The greeting closed, Continue, walk into the spot, and once dead click Resume (110 units left of the
            // centre, 60 below).
            var script = Script(root, "die.txt", FirstLaunchGreetingClosed + "at 1.0 mouse-to 640 385\nat 1.5 click left 640 385\nat 11.0 hold W for 2.2\n"
                + $"at 17.0 screenshot {dead}\nat 17.5 click left 530 300\n");
            var alive = FallowProcess.RunUnderVirtualDisplay(null, 1680, out var run, "--data-dir", data, "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);

            var died = Texture2D.FromImageBytes(File.ReadAllBytes(dead), "dead")!;
            static bool DeathRed(Fallow.Engine.Color c) => c.R > 0.2f && c.R < 0.45f && c.G < 0.12f && c.B < 0.12f;
            Assert.True(DeathRed(died.GetPixel(380, 450)), $"no death screen: {died.GetPixel(380, 450)}");
            var resume = died.GetPixel(530, 300);
            Assert.True(resume.R < 0.25f && resume.G < 0.25f && resume.B < 0.3f && !DeathRed(resume), $"no resume button: {resume}");
            Assert.False(PulseBar(died), "the HUD shows over the death screen");

            Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(run.Output, "Loading save level: Start\n").Count);
            Assert.False(DeathRed(alive.GetPixel(380, 450)), "the death screen stayed");
            Assert.True(PulseBar(alive), $"no HUD after the resume: {alive.GetPixel(150, 26)}");
            var at = Place(run);
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(43, 46)) < 0.3f, $"resumed at {at}, saved at 43 46");
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_map_and_the_encounter_opened_on_their_own_play_with_a_player()
    {
        // The map from above: ground and roads up to the top of the screen, where a first-person view has sky.
        var map = FallowProcess.RunUnderVirtualDisplay("TestLevel_GlobalMap", 60, out var onMap);
        Assert.DoesNotContain("ERROR", onMap.Output);
        Assert.Contains("the main camera stands at", onMap.Output);
        var top = map.GetPixel(640, 650);
        Assert.True(top.G > top.B, $"no map from above: {top}");

        // The encounter seen by the player: sky above, ground below, the HUD's pulse bar.
        var encounter = FallowProcess.RunUnderVirtualDisplay("TestEncounter1", 60, out var inEncounter);
        Assert.DoesNotContain("ERROR", inEncounter.Output);
        Assert.Contains("the main camera stands at", inEncounter.Output);
        var sky = encounter.GetPixel(640, 650);
        Assert.True(sky.B > sky.R && sky.B > 0.5f, $"no sky over the encounter: {sky}");
        Assert.True(PulseBar(encounter), "no HUD in the encounter");
    }
}
