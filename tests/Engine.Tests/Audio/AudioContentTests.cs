/*
 * Checks that sounds and mixers load through Assets by resource path, and what is reported when a
 * path or file is wrong. One test reads the shipped assets, the other writes faulty files to a
 * temporary folder and makes that the asset root. The root is static state shared by both, so each
 * test sets it before loading and the second sets it back to null at the end.
 */
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Tests.Audio;

/// Sounds and mixers come from content through the resource loader.
public class AudioContentTests
{
    [Fact]
    public void The_shipped_mixer_and_sounds_load_by_resource_path()
    {
        using var host = new HeadlessHost();
        Assets.SetRoot(null);
        var click = Assets.Load<SoundClip>("Sounds/UI/Click");
        // Passes the clip itself, so this goes through its conversion to bool.
        Assert.True(click);
        Assert.Equal(("Click", 0.04f), (click!.Name, click.Length));
        // A second load of the same path must give the same instance, not an equal copy.
        Assert.Same(click, Assets.Load<SoundClip>("Sounds/UI/Click"));

        var mixer = Assets.Load<Mixer>("Audio/Main")!;
        Assert.Equal("Main", mixer.Name);
        foreach (var name in new[] { "Default", "Muted", "Contused" }) Assert.NotNull(mixer.FindSnapshot(name));
        Assert.NotNull(mixer.FindGroup("Weapons"));
        Assert.Same(mixer.FindGroup("Weapons"), Mixer.LoadGroup("Audio/Main/Weapons"));
        Assert.Same(mixer.FindSnapshot("Muted"), Mixer.LoadSnapshot("Audio/Main/Muted"));

        // Emptied here so that the list below holds just the errors of the next three calls, in
        // call order.
        Log.Clear();
        Assert.Null(Mixer.LoadGroup("Audio/Main/Nope"));
        Assert.Null(Mixer.LoadSnapshot("Audio/Nowhere/Muted"));
        // With no slash there is no mixer path to split off, so the error is about the form of the
        // name and not about a missing mixer.
        Assert.Null(Mixer.LoadGroup("Main"));
        Assert.Equal(new[] { "Mixer Audio/Main has no group \"Nope\"", "No mixer at Audio/Nowhere", "Mixer group \"Main\" is not of the form <mixer path>/<name>" },
            Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void A_faulty_sound_file_is_reported_against_its_file()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("fallow-audio-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Resources", "Sounds"));
            File.WriteAllText(Path.Combine(dir.FullName, "Resources", "Sounds", "Bad.sound"), """{ "waveform": "sine", "volume": 3 }""");
            File.WriteAllText(Path.Combine(dir.FullName, "Resources", "Sounds", "Worse.mixer"), """{ "snapshots": [ { "name": "S", "groups": { "Ghost": {} } } ] }""");
            Assets.SetRoot(dir.FullName);
            var faults = new List<ContentFault>();
            // Both loads run inside this scope, which puts their faults in the list. The faults
            // name files from "assets/" on, not by the temporary folder's real path.
            using (ContentFaults.Collect(faults))
            {
                Assert.Null(Assets.Load<SoundClip>("Sounds/Bad"));
                Assert.Null(Assets.Load<Mixer>("Sounds/Worse"));
            }
            Assert.Equal(new[]
            {
                "assets/Resources/Sounds/Bad.sound: volume must be from 0 to 1",
                "assets/Resources/Sounds/Worse.mixer: snapshot \"S\" names an unknown group \"Ghost\"",
            }, faults.Select(f => f.ToString()));
        }
        finally
        {
            // The root moves off the folder before the folder is deleted, and this happens even
            // when an assertion above fails.
            Assets.SetRoot(null);
            dir.Delete(true);
        }
    }
}
