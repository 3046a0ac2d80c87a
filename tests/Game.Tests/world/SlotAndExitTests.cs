/*
 * Checks copies of the running game into slots, how a tag transfer finds its place, when an exit
 * asks its question, and several start-up components. The slot tests look at real files: the
 * running game lies at SavePath plus a suffix, and SaveGame copies it to the slot's own paths. The
 * others take TestLevel1 or build objects in the Empty scene, and call the hub or set the loader's
 * flag directly where a full load isn't needed. Many compare the exact list of errors, so an added
 * error line breaks them.
 */
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.world;

public class SlotAndExitTests
{
    static TestGame Ready() => Travel.Ready();

    [Fact]
    public void A_slot_gets_the_running_games_picture_or_none()
    {
        using var game = Ready();
        var app = ApplicationManager.Instance!;
        string slotPicture = PlayerSaveManager.SaveImagePath(1), tempPicture = PlayerSaveManager.SavePath + ".png";
        // A leftover picture in the slot must go when the running game has none, or the slot would
        // show another game's picture.
        File.WriteAllText(slotPicture, "an old picture");
        app.SaveGame(1);
        Assert.False(File.Exists(slotPicture));
        Assert.True(PlayerSaveManager.IsSlotIntact(1));

        // Three bytes are enough, because the picture is copied as it is and not decoded.
        File.WriteAllBytes(tempPicture, new byte[] { 1, 2, 3 });
        app.SaveGame(1);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(slotPicture));
        Assert.EndsWith("autosave/save_1.bytesscreen.png", slotPicture);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_failed_copy_to_a_slot_says_so_and_leaves_the_running_game_whole()
    {
        using var game = Ready();
        var app = ApplicationManager.Instance!;
        app.CreateGameSave();
        string temp = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        var before = File.ReadAllBytes(temp);
        Directory.CreateDirectory(PlayerSaveManager.GetSavePath(2) + DataPrefs.JsonSuffix);   // the slot's file can't be written

        int saved = 0;
        EventManager.Instance.OnGameSaved += () => saved++;
        bool completed = false;
        app.SaveGame(2, () => completed = true);
        Assert.True(completed);
        // One event only: the running game was saved, but the second raise that follows a finished
        // copy doesn't come. The completion callback is called all the same, so a caller can't
        // take it as a sign of success.
        Assert.Equal(1, saved);
        Assert.Equal("Error while saving game", UIManager.Instance!.ShownText);
        Assert.Contains(TestGame.Errors(), e => e.StartsWith("Error while saving the save file was not copied to slot 2", StringComparison.Ordinal));
        Assert.Equal(before.Length > 0, File.ReadAllBytes(temp).Length > 0);
        // The item database is not copied to the slot either once the save file has failed.
        Assert.False(File.Exists(ItemDatabase.GetDatabasePath(2)));
    }

    [Fact]
    public void Tag_transfers_resolve_once_from_the_first_entry_point_inactive_ones_included()
    {
        using var game = TestGame.Load("Empty");
        var hidden = new SceneObject("Hidden");
        hidden.Transform.Position = new Vector3(1, 0, 0);
        hidden.Add<EntryPoint>().tag = "Gate";
        // Deactivated on purpose: the search includes inactive entry points, so this first "Gate"
        // at x 1 wins over the active one at x 2.
        hidden.SetActive(false);
        var second = new SceneObject("Second");
        second.Transform.Position = new Vector3(2, 0, 0);
        second.Add<EntryPoint>().tag = "Gate";
        var transfer = new Transfer(new SceneReference("assets/Scenes/Empty.scene.json"), "Gate");
        // This first read resolves the tag and stores the result, so moving the entry point to x 9
        // afterwards still gives x 1.
        Assert.Equal(new Vector3(1, 0, 0), transfer.Position);
        hidden.Transform.Position = new Vector3(9, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), transfer.Position);   // kept from the first read

        var map = new SceneObject("Map");
        map.Transform.Position = new Vector3(0, 0, 7);
        map.Add<GlobalMapController>();
        var lost = new Transfer(new SceneReference("assets/Scenes/Empty.scene.json"), "Nowhere");
        // With no matching tag the position falls back to that of the global map controller, after
        // one error is logged.
        Assert.Equal(new Vector3(0, 0, 7), lost.Position);
        Assert.Equal(new[] { "There is no entry point with tag Nowhere" }, TestGame.Errors());

        // Without keys a teleport point fires at once; with F listed it waits for the key, which
        // nobody presses here.
        Assert.True(new TeleportPoint().ShouldTeleport);
        Assert.False(new TeleportPoint { codesToTeleport = { Key.F } }.ShouldTeleport);
    }

    [Fact]
    public void Without_an_entry_point_or_a_map_the_player_keeps_its_place()
    {
        using var game = Ready();
        var at = game.Player.Position;
        // Raises the event by hand with no load, so the player's place can change only through the
        // handling of the transfer. TestLevel1 has no map controller, so both lookups fail and
        // each logs a line.
        EventManager.Instance.SceneChanged(new Transfer(new SceneReference("assets/Scenes/TestLevel1.scene.json"), "Nowhere"));
        game.Step(2);
        Assert.True(Vector3.Distance(at, game.Player.Position) < 0.05f);
        Assert.Equal(new[] { "There is no entry point with tag Nowhere", "No global map controller either: the player keeps its place" }, TestGame.Errors());
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("aiming")]
    [InlineData("no panel")]
    public void The_exit_asks_nothing_while_a_level_loads_or_the_player_aims_and_says_when_it_has_no_window(string what)
    {
        using var game = Ready();
        var link = game.Find("Travel/RoadExit/Teleport/Exit").Get<Link.Link>()!;
        if (what == "no panel") link.panel = null;
        // The flag is static and no real load will clear it, so the finally block does, whatever
        // happens in between.
        if (what == "loading") SceneLoadManager.LevelLoading = true;
        if (what == "aiming") { game.Player.Bus.Zoom.Start(); Assert.True(game.Player.Bus.Zoom.Active); }
        try
        {
            // The same spot at the road exit where the question normally appears, so its absence
            // comes from the row's condition.
            game.Player.TeleportTo(new Vector3(0, 0.05f, 41));
            game.Step(10);
        }
        finally { SceneLoadManager.LevelLoading = false; }
        Assert.True(EngineObject.FindFirst<Link.ModalWindow>() == null);
        Assert.Equal(what == "no panel" ? new[] { "No panel to show" } : Array.Empty<string>(), TestGame.Errors());
    }

    [Fact]
    public void The_question_goes_when_the_player_dies_and_a_world_without_a_teleport_keeps_it()
    {
        using var game = Ready();
        var link = new SceneObject("Loose exit").Add<Link.Link>();
        link.panel = Engine.Resources.Assets.Load<Engine.Content.Template>("UI/ModalWindow");
        // Calls the trigger directly with the player's collider, as this exit has no shape to walk
        // into.
        link.TriggerEntered(game.Player.Object.Get<Engine.Physics.Collider>()!);
        var window = EngineObject.FindFirst<Link.ModalWindow>()!;
        window.YesButton!.Press();
        Assert.Equal(new[] { "No teleport found" }, TestGame.Errors());
        // A yes that finds no teleport leaves the window open and the input locked; the death
        // below is what closes the window.
        Assert.True(EventManager.Instance.IsInputFreezed);

        EventManager.Instance.PlayerDie(game.Player.Object);
        game.Step(2);
        Assert.True(window == null);
    }

    [Fact]
    public void The_build_type_is_the_first_record_of_its_folder_loaded_once_a_run()
    {
        using var game = TestGame.Load("Empty");
        var build = BuildTypeHolder.Instance;
        Assert.NotNull(build);
        Assert.Equal("BuildType", build!.Name);
        Assert.Same(build, BuildTypeHolder.Instance);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Start_up_components_follow_the_first_launch_and_the_loads()
    {
        using var game = TestGame.Load("Empty");
        // Clears the mark of an earlier launch, so that the controller below takes this one for
        // the first.
        Preferences.Delete(FirstTimeMarker.PrefsName);
        var runs = new List<string>();
        var first = new SceneObject("First").Add<FirstTimeLoadingController>();
        first.onFirstTime.AddListener(() => runs.Add("first"));
        first.onSecondTime.AddListener(() => runs.Add("second"));
        // The first controller has to run before the marker exists, because the marker writes the
        // preference that makes later controllers take the second-time path.
        game.Step();
        new SceneObject("Marker").Add<FirstTimeMarker>();
        game.Step();
        Assert.Equal("ZUWasLoadedBefore", Preferences.GetString("ZUWasLoadedBefore"));
        var again = new SceneObject("Again").Add<FirstTimeLoadingController>();
        again.onSecondTime.AddListener(() => runs.Add("second"));
        game.Step();
        Assert.Equal(new[] { "first", "second" }, runs);

        var music = new SceneObject("Music");
        var source = new SceneObject("Source").Add<SoundSource>();
        source.Transform.SetParent(music.Transform);
        music.Add<LoadingAudioDisabler>();
        EventManager.Instance.LockInput(this);
        // The method is private, so it is reached by name; renaming it breaks this test at run
        // time and not at compile time.
        typeof(SceneLoadManager).GetMethod("SendLevelLoading", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, new object[] { true });
        Assert.False(source.Enabled);
        EventManager.Instance.LoadFinalStage();
        Assert.True(source.Enabled);

        var info = new SceneObject("Info");
        var label = info.Add<Engine.UI.Label>();
        info.Add<DeviceInfo>();
        game.Step();
        // The full name is needed because DeviceInfo alone means the component added above, not
        // the engine's class.
        Assert.Contains(" cores freq.: " + Engine.Platform.DeviceInfo.ProcessorFrequency + "<color=orange>MHz</color>", label.Text);
        Assert.StartsWith("<color=yellow>\nDevice model:</color> ", label.Text);
    }
}
