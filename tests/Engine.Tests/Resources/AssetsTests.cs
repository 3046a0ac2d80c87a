/*
 * Check how Assets finds, shares, refuses and lets go of content. Most tests read the common
 * fixture folder, while those that add or delete files build a temporary one. Whichever is used is
 * set up before the host. Root, store, registered kinds and log are static, so tests clear the log
 * before reading it and switch console output back on in a finally block.
 */
using System.Runtime.CompilerServices;
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Tests.Content;

namespace Fallow.Engine.Tests.Resources;

public class AssetsTests
{
    [Fact]
    public void Assets_load_by_path_without_extension_once_and_by_kind()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        var hello = Assets.Load<TextAsset>("Texts/Hello")!;
        Assert.Equal("Hello, Fallow\n", hello.Text);
        Assert.Equal("Hello"u8.ToArray(), hello.Bytes[..5]);
        Assert.Equal(("Hello", "Texts/Hello"), (hello.Name, hello.ResourcePath));
        Assert.Same(hello, Assets.Load<TextAsset>("Texts/Hello"));
        // Asking for a base type finds the same instance, not a second copy.
        Assert.Same(hello, Assets.Load<Asset>("Texts/Hello"));
        // A file of another kind counts as not found and gives null, just like a missing path.
        Assert.Null(Assets.Load<Template>("Texts/Hello"));
        Assert.Null(Assets.Load<TextAsset>("Texts/Nothing"));
        Assert.True(Assets.Exists<Template>("Props/Crate"));
        Assert.False(Assets.Exists<TextAsset>("Props/Crate"));

        var crate = Assets.Load<Template>("Props/Crate")!;
        // One object file answers for three types: the template, its root object, and a component
        // found on it.
        Assert.Same(crate.Root, Assets.Load<SceneObject>("Props/Crate"));
        Assert.Same(crate.Get<Crate>(), Assets.Load<Crate>("Props/Crate"));
        Assert.Null(Assets.Load<Lamp>("Props/Crate"));
        // BigCrate sorts before Crate, so its 20 comes first.
        Assert.Equal(new[] { 20, 5 }, Assets.LoadAll<Crate>("Props").Select(c => c.contents));

        var pair = Assets.Load<FixturePair>("Mapping/Pair1")!;
        Assert.Equal(("box", 1, "Pair1"), (pair.key, pair.id, pair.Name));
        Assert.Same(pair, Assets.Load<RecordAsset>("Mapping/Pair1"));
    }

    [Fact]
    public void An_asset_counts_as_loaded_from_its_first_load_until_an_unload_lets_it_go()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Assert.False(Assets.IsLoaded<Template>("Props/Crate"));
        // The result is dropped on purpose: a variable holding the templates could keep them from
        // being let go below.
        Assets.LoadAll<Template>("Props");
        Assert.True(Assets.IsLoaded<Template>("Props/Crate"));
        Assert.False(Assets.IsLoaded<FixturePair>("Props/Crate"));
        Assert.False(Assets.IsLoaded<Template>("Props/NoSuchCrate"));
        // A path that leads out of the folder is just not loaded; the query answers false.
        Assert.False(Assets.IsLoaded<Template>("../Props/Crate"));
        Assets.UnloadUnused();
        // The unload is checked only after a step, which gives it the chance to finish.
        host.Step();
        Assert.False(Assets.IsLoaded<Template>("Props/Crate"));
    }

    [Fact]
    public void All_assets_of_a_kind_come_from_the_folder_and_below_in_path_order()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Assert.Equal(new[] { 1, 2 }, Assets.LoadAll<FixturePair>("Mapping").Select(p => p.id));
        Assert.Equal(new[] { "Props/BigCrate", "Props/Crate" }, Assets.LoadAll<Template>("Props").Select(t => t.ResourcePath));
        Assert.Equal(new[] { "Pair1", "Pair2" }, Assets.LoadAll<Asset>("Mapping").Select(a => a.Name));
        // A folder without that kind, or no folder at all, gives an empty result and not null.
        Assert.Empty(Assets.LoadAll<Template>("Mapping"));
        Assert.Empty(Assets.LoadAll<Template>("NoSuchFolder"));
    }

    [Fact]
    public void A_copy_of_a_record_is_its_own()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        var pair = Assets.Load<FixturePair>("Mapping/Pair1")!;
        var copy = EngineObject.Spawn(pair);
        // Changing the copy must leave the shared record alone: pair.id is still 1 below.
        copy.id = 99;
        Assert.Equal(("box", 1, "Pair1(Clone)"), (copy.key, pair.id, copy.Name));
        EngineObject.DestroyNow(copy);
        // The variable still refers to the object, so this relies on the engine's own ==, which
        // treats a destroyed object as null. Assert.Null would test the reference and fail.
        Assert.True(copy == null);
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("Texts/../../../outside")]
    [InlineData("..\\..\\outside")]
    public void A_path_that_leaves_the_assets_folder_is_refused_with_an_error_line(string path)
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Log.Clear();
        // The errors are expected, so they stay out of the test output.
        Log.ToConsole = false;
        try
        {
            // A successful load first shows that the fixture is in place, so the nulls below come
            // from the refusal.
            Assert.NotNull(Assets.Load<TextAsset>("Texts/Hello"));
            Assert.Null(Assets.Load<TextAsset>(path));
            Assert.Null(Assets.Load<TextAsset>(path));   // refused again, not remembered
            Assert.Empty(Assets.LoadAll<TextAsset>(path));
            Assert.Null(Assets.FullPath(path));
            // One line for each of the two Load calls and one for LoadAll; FullPath works from the
            // assets folder and words its refusal differently.
            Assert.Equal(new[]
            {
                $"Resource path \"{path}\" leaves assets/Resources; refused",
                $"Resource path \"{path}\" leaves assets/Resources; refused",
                $"Resource path \"{path}\" leaves assets/Resources; refused",
                $"Path \"{path}\" leaves the assets folder; refused",
            }, Log.Lines.Select(l => l.Text));
        }
        finally { Log.ToConsole = true; }
    }

    // A found asset is served again from memory, without asking the disk (its file may even be gone), until a
    // new root forgets it; what no file serves is looked for anew each time, so a file added later is found.
    [Theory]
    [InlineData("Resources/Texts/Hello.txt", "Texts/Hello", typeof(TextAsset))]
    [InlineData("Resources/Texts/Hello.txt", "Texts/Hello", typeof(Asset))]
    [InlineData("Resources/Texts/Hello.txt", "Props/../Texts/Hello", typeof(TextAsset))]
    [InlineData("Resources/Props/Crate.object", "Props/Crate", typeof(Template))]
    [InlineData("Resources/Props/Crate.object", "Props/Crate", typeof(SceneObject))]
    [InlineData("Resources/Props/Crate.object", "Props/Crate", typeof(Crate))]
    [InlineData("Resources/Audio/Main.mixer", "Audio/Main/Weapons", typeof(MixerGroup))]
    public void A_found_asset_is_served_from_memory_until_forgotten_and_a_missing_one_is_looked_for_anew(string file, string path, Type type)
    {
        using var assets = new TempAssets();
        using var host = new HeadlessHost();
        // Asked before the file exists: this miss must not be remembered, or the load after the
        // write would still give null.
        Assert.Null(Assets.Load(path, type));
        assets.Write(file, File.ReadAllText(Path.Combine(Fixture.Folder(), file)));
        var first = Assets.Load(path, type);
        Assert.True(type.IsInstanceOfType(first));
        Assert.Same(first, Assets.Load(path, type));
        // With the file gone, only memory can supply the same instance again.
        File.Delete(Path.Combine(assets.Root, file));
        Assert.Same(first, Assets.Load(path, type));
        // Setting the root forgets what was found, even when the folder is the same, so the
        // deleted file is now missed.
        Assets.SetRoot(assets.Root);
        Assert.Null(Assets.Load(path, type));
    }

    [Fact]
    public void An_unload_lets_go_of_an_asset_found_before_and_nothing_else_holds()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        // Only a weak reference comes back, so the test itself does not keep the template alive.
        var loaded = LoadTwice("Props/Crate");
        Assets.UnloadUnused();
        host.Step();
        Assert.False(loaded.IsAlive);
        Assert.NotNull(Assets.Load<Template>("Props/Crate"));
    }

    /// <summary>
    /// Kept as a separate call so that its strong reference ends with its stack frame; inlined, the
    /// local could live on in the caller and stop the template from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference LoadTwice(string path)
    {
        var template = Assets.Load<Template>(path)!;
        // The second load makes sure that an asset already served from memory is let go as well.
        Assert.Same(template, Assets.Load<Template>(path));
        return new WeakReference(template);
    }

    [Fact]
    public void Paths_that_wander_but_stay_inside_are_served()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Log.Clear();
        // The dots are judged by where the path ends up, so leaving a folder and coming back
        // inside is allowed.
        Assert.NotNull(Assets.Load<TextAsset>("Props/../Texts/Hello"));
        Assert.Equal(Path.Combine(Fixture.Folder(), "Scenes", "Second.scene.json"), Assets.FullPath("Scenes/Second.scene.json"));
        Assert.Equal(0, Log.ErrorCount);
    }

    public sealed class Tune : Asset
    {
        public string Notes = "";
    }

    [Fact]
    public void A_facility_registers_its_own_kind_and_reports_faults_in_its_files()
    {
        using var assets = new TempAssets()
            .Write("Resources/Sounds/Good.tune", "C D E")
            .Write("Resources/Sounds/Bad.tune", "");
        // The reader gets the opened source and returns the asset. After reporting a fault it
        // returns null, and the load then gives null too.
        Assets.RegisterKind(new[] { ".tune" }, s =>
        {
            var text = s.ReadText();
            if (text.Length == 0) { s.Fault("notes", "a tune needs notes"); return null; }
            return new Tune { Notes = text };
        });
        using var host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        try
        {
            var good = Assets.Load<Tune>("Sounds/Good")!;
            // The reader set only Notes; the name and resource path were filled in by Assets.
            Assert.Equal(("C D E", "Good", "Sounds/Good"), (good.Notes, good.Name, good.ResourcePath));
            Assert.Null(Assets.Load<Tune>("Sounds/Bad"));
            Assert.Null(Assets.Load<Tune>("Sounds/Bad"));   // the fault is reported once
            Assert.Equal(new[] { "assets/Resources/Sounds/Bad.tune: notes: a tune needs notes" }, Log.Lines.Select(l => l.Text));
            // The faulty file is left out of the result and does not spoil the rest of the folder.
            Assert.Single(Assets.LoadAll<Tune>("Sounds"));
        }
        finally { Log.ToConsole = true; }
    }
}
