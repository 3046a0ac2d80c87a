/*
 * Follows level loads from the request to the moment the splash goes, including refused requests
 * and missing scenes. Travel brings up a ready TestLevel1 and says when a load is over, while
 * LoadRecorder turns the loader's and the hub's events into lines of text. A test usually makes
 * the game, then the recorder, starts a load through ApplicationManager, runs until Done and
 * compares the lines in order. The recorder hears only what is raised after its construction, so
 * where it is created decides which line comes first.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine;

namespace Fallow.Game.Tests.world;

/// Lists, in order, the loader's notices, the hub's scene and save events and the scenes loaded, each with
/// the frame and real time it came at.
sealed class LoadRecorder : IDisposable
{
    /// <summary>
    /// The time is the real clock, not the scaled one, so the gaps between lines can be measured
    /// even with the time scale at 0.
    /// </summary>
    public readonly List<(string What, int Frame, double Time)> Lines = new();
    /// <summary>
    /// Holds one removal for each subscription; Dispose runs them so that the static events don't
    /// keep calling a finished recorder.
    /// </summary>
    readonly List<System.Action> undo = new();

    public LoadRecorder()
    {
        var events = EventManager.Instance;
        On<bool>(a => SceneLoadManager.OnLevelLoading += a, a => SceneLoadManager.OnLevelLoading -= a, v => "level loading " + v);
        On<bool>(a => SceneLoadManager.OnChangeSplashScreenState += a, a => SceneLoadManager.OnChangeSplashScreenState -= a, v => "splash " + v);
        // Only the completed progress is written down, since the number of smaller reports could
        // vary from run to run and would spoil the exact comparison of the list. The event has its
        // own delegate type, so it can't go through On.
        SceneLoadManager.UpdateProgress progress = p => { if (p >= 1) Add("progress 1"); };
        SceneLoadManager.OnUpdateLoadingProgress += progress;
        undo.Add(() => SceneLoadManager.OnUpdateLoadingProgress -= progress);
        On<Transfer>(a => events.OnBeforeSceneChanged += a, a => events.OnBeforeSceneChanged -= a, t => "before scene changed " + t.Scene.SceneName);
        On<Transfer>(a => events.OnSceneChanged += a, a => events.OnSceneChanged -= a, t => "scene changed " + t.Scene.SceneName);
        // The scene name is read when the event is raised, which shows which level was being
        // saved: a trip to the map gives "save TestLevel1" before leaving and "save
        // TestLevel_GlobalMap" after arriving.
        Plain(a => events.OnSaveGame += a, a => events.OnSaveGame -= a, () => "save " + Scenes.ActiveName);
        Plain(a => events.OnLoadGame += a, a => events.OnLoadGame -= a, () => "load");
        Plain(a => events.OnLevelReloadEnd += a, a => events.OnLevelReloadEnd -= a, () => "reload end");
        Plain(a => events.OnLoadFinalStage += a, a => events.OnLoadFinalStage -= a, () => "final stage");
        Plain(a => events.OnStartAI += a, a => events.OnStartAI -= a, () => "start AI");
        Plain(a => events.OnGameSaved += a, a => events.OnGameSaved -= a, () => "game saved");
        On<bool>(a => events.OnFreezeInput += a, a => events.OnFreezeInput -= a, v => v ? "input locked" : "input free");
        On<Scene>(a => Scenes.Loaded += a, a => Scenes.Loaded -= a, s => "scene " + s.Name);
    }

    void Add(string what) => Lines.Add((what, GameTime.FrameCount, GameTime.RealNow));

    /// <summary>
    /// Takes the subscribing and unsubscribing as two lambdas because an event can't be passed as a
    /// value. The handler is kept in one local so that the removal gets the same delegate that was
    /// added; a second, equal-looking lambda would remove nothing.
    /// </summary>
    void On<T>(Action<Action<T>> add, Action<Action<T>> remove, Func<T, string> text)
    {
        Action<T> a = v => Add(text(v));
        add(a);
        undo.Add(() => remove(a));
    }

    /// <summary>
    /// The same for events without an argument; the text is a function so that it is built at each
    /// raise and not once at subscription.
    /// </summary>
    void Plain(Action<System.Action> add, Action<System.Action> remove, Func<string> text)
    {
        System.Action a = () => Add(text());
        add(a);
        undo.Add(() => remove(a));
    }

    public string[] Whats => Lines.Select(l => l.What).ToArray();
    /// <summary>
    /// Throws when the line was never recorded, which fails the test, and gives the earliest one
    /// when it came several times.
    /// </summary>
    public (string What, int Frame, double Time) First(string what) => Lines.First(l => l.What == what);

    public void Dispose() { foreach (var u in undo) u(); }
}

/// The travel tests' start: TestLevel1 with its item database ready; and the end of a load.
static class Travel
{
    public static TestGame Ready()
    {
        var game = TestGame.Load("TestLevel1");
        // The instance may not exist yet in the first frames, so the null test has to come before
        // Ready is read.
        Assert.True(game.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance.Ready, 3), "the item database never got ready");
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Both flags are needed because the splash outlasts the loading flag: the recorded lists have
    /// "level loading False" several lines before "splash False". It also holds before a load has
    /// begun, so a wait for an arrival in another scene should test the scene's name too, as ToMap
    /// does.
    /// </summary>
    public static bool Done() => !SceneLoadManager.LevelLoading && !SceneLoadManager.SplashScreenShown;

    /// From the running level to the global map's arrival from TestLevel1, the load finished.
    public static void ToMap(TestGame game)
    {
        ApplicationManager.Instance!.ChangeLevel(new Transfer(new SceneReference("assets/Scenes/TestLevel_GlobalMap.scene.json"), "FromTestLevel1"));
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel_GlobalMap" && Done(), 10), "never arrived on the map");
    }
}

public class SceneTravelTests
{
    static TestGame Ready() => Travel.Ready();
    static bool Done() => Travel.Done();

    /// <summary>
    /// With no saved place the loader reloads no scene: the list has no "scene TestLevel1" and no
    /// "scene changed", and "reload end" comes instead. The row with scale 0 shows that the waits
    /// run on real time, since a wait on game time would never end there.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_save_level_load_without_a_saved_place_keeps_the_level_and_ends_a_reload_in_the_frame_of_the_load_broadcast(float timeScale)
    {
        using var game = Ready();
        PlayerSaveManager.RemoveSave(SceneLoadManager.PlayerLocationKey);
        using var recorder = new LoadRecorder();
        // The scale is static, so the finally block sets it back to 1 even when an assertion
        // throws.
        GameTime.Scale = timeScale;
        try
        {
            ApplicationManager.Instance!.RestartSaveLevel();
            Assert.True(game.RunUntil(Done, 8));
        }
        finally { GameTime.Scale = 1; }

        Assert.Equal(new[]
        {
            "input locked", "splash True", "level loading True", "before scene changed TestLevel1", "load",
            "level loading False", "reload end", "input free", "final stage", "start AI", "splash False",
        }, recorder.Whats);
        Assert.Equal(recorder.First("load").Frame, recorder.First("reload end").Frame);
        // The input comes back 2.5 seconds after loading ends, and the splash goes 1.5 seconds
        // after the AI starts, so the splash stays at least 4 seconds past the end of loading. The
        // extra 0.1 in each range allows for the wait ending on a frame boundary.
        double free = recorder.First("input free").Time - recorder.First("level loading False").Time;
        Assert.InRange(free, 2.5, 2.6);
        Assert.InRange(recorder.First("splash False").Time - recorder.First("start AI").Time, 1.5, 1.6);
        Assert.Equal("TestLevel1", Scenes.ActiveName);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.False(AudioManager.MuteOn);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_transfer_gives_the_input_back_two_and_a_half_real_seconds_after_the_arrival_whatever_the_time_scale(float timeScale)
    {
        using var game = Ready();
        game.Step(3);
        using var recorder = new LoadRecorder();
        GameTime.Scale = timeScale;
        try
        {
            // The target is the scene already running, so its name can't show the arrival; the
            // test waits for the "input free" line instead.
            ApplicationManager.Instance!.ChangeLevel(new Transfer(new SceneReference("assets/Scenes/TestLevel1.scene.json"), new Vector3(3, 0.1f, 30), Quaternion.Identity));
            Assert.True(game.RunUntil(() => recorder.Whats.Contains("input free"), 10), string.Join(", ", recorder.Whats));
            Assert.True(EventManager.Instance.IsInputFreezed == false);
            Assert.True(game.RunUntil(Done, 5));
        }
        finally { GameTime.Scale = 1; }
        double free = recorder.First("input free").Time - recorder.First("level loading False").Time;
        Assert.InRange(free, 2.5, 2.6);
        Assert.Equal(recorder.First("scene changed TestLevel1").Frame, recorder.First("level loading False").Frame);
        // After a transfer the splash stays half a second past the save, against 1.5 seconds after
        // the AI start in the load without a place.
        Assert.InRange(recorder.First("splash False").Time - recorder.First("game saved").Time, 0.5, 0.6);
    }

    [Fact]
    public void The_save_level_load_with_a_saved_place_loads_its_scene_and_puts_the_player_there()
    {
        using var game = Ready();
        var place = new Vector3(3, 0.1f, 30);
        PlayerSaveManager.AddSave(SceneLoadManager.PlayerLocationKey, new Transfer(new SceneReference("assets/Scenes/TestLevel1.scene.json"), place, Quaternion.Identity));
        using var recorder = new LoadRecorder();
        ApplicationManager.Instance!.LoadSaveLevel();
        Assert.True(game.RunUntil(Done, 8));

        // Unlike the load without a place, this one really loads the scene and raises "scene
        // changed" before "load", and no "reload end" follows.
        Assert.Equal(new[]
        {
            "input locked", "splash True", "level loading True", "before scene changed TestLevel1", "scene TestLevel1",
            "progress 1", "scene changed TestLevel1", "load", "level loading False", "input free", "final stage",
            "start AI", "splash False",
        }, recorder.Whats);
        Assert.True(Vector3.Distance(place, game.Player.Position) < 0.3f, $"the player stands at {game.Player.Position}");
    }

    /// <summary>
    /// A string and a number stand under the key where a Transfer is expected. Each is refused with
    /// one error, and the load goes on as if nothing were stored: "load" is broadcast, but no
    /// "scene changed".
    /// </summary>
    [Theory]
    [InlineData("not a place")]
    [InlineData(12)]
    public void A_saved_place_that_is_no_place_takes_the_path_without_one(object stored)
    {
        using var game = Ready();
        PlayerSaveManager.AddSave(SceneLoadManager.PlayerLocationKey, stored);
        using var recorder = new LoadRecorder();
        ApplicationManager.Instance!.LoadSaveLevel();
        Assert.True(game.RunUntil(Done, 8));
        Assert.Contains("the saved value \"playerLocation\" is refused", Assert.Single(TestGame.Errors()));
        Assert.DoesNotContain("scene changed TestLevel1", recorder.Whats);
        Assert.Contains("load", recorder.Whats);
    }

    [Fact]
    public void The_road_exit_asks_and_yes_takes_the_player_to_the_global_map_saving_both_levels_and_copying_slot_0()
    {
        using var game = Ready();
        var player = game.Player;
        player.TeleportTo(new Vector3(0, 0.05f, 41f));
        Assert.True(game.RunUntil(() => EngineObject.FindFirst<Link.ModalWindow>() != null, 2), "no question at the road exit");
        Assert.True(EventManager.Instance.IsInputFreezed);
        var window = EngineObject.FindFirst<Link.ModalWindow>()!;
        Assert.Contains("global map", window.TextField!.Text);

        // Recording starts once the question has already locked the input, so the list has no
        // "input locked" line.
        using var recorder = new LoadRecorder();
        window.YesButton!.Press();
        Assert.True(game.RunUntil(Done, 10));

        // The order matters: TestLevel1 is saved while it is still the active scene, before Empty
        // replaces it, and the second save comes only after the map has arrived and the player's
        // new place is known. "game saved" then precedes the end of the splash.
        Assert.Equal(new[]
        {
            "level loading True", "splash True", "before scene changed TestLevel_GlobalMap", "save TestLevel1", "scene Empty",
            // the loader gives its lock back, but the map keeps the first-person input locked: no "input free"
            "scene TestLevel_GlobalMap", "progress 1", "scene changed TestLevel_GlobalMap", "level loading False",
            "final stage", "start AI", "save TestLevel_GlobalMap", "game saved", "splash False",
        }, recorder.Whats);
        Assert.Equal("TestLevel_GlobalMap", Scenes.ActiveName);
        // The local still refers to the window, so this comparison is true only because the
        // engine's objects compare equal to null once destroyed. Assert.Null looks at the bare
        // reference and would fail here.
        Assert.True(window == null, "the question stays after yes");
        var entry = EngineObject.FindFirst<EntryPoint>()!;
        Assert.True(Vector3.Distance(entry.Transform.Position, game.Player.Position) < 0.3f, $"the player stands at {game.Player.Position}");
        Assert.Empty(TestGame.Errors());

        // Slot 0 holds the running game as saved on arrival, with its mark.
        string temp = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix, slot = PlayerSaveManager.GetSavePath(0) + DataPrefs.JsonSuffix;
        Assert.Equal(File.ReadAllBytes(temp), File.ReadAllBytes(slot));
        Assert.True(PlayerSaveManager.IsSlotIntact(0));
        Assert.True(File.Exists(ItemDatabase.GetDatabasePath(0)));
        // The stored place now names the map, so a load of the saved level would bring the player
        // there and not back to TestLevel1.
        Assert.Equal("TestLevel_GlobalMap", PlayerSaveManager.LoadSave<Transfer>(SceneLoadManager.PlayerLocationKey)!.Scene.SceneName);

        // The map's own exit leads back to the entry point on the road.
        var back = EngineObject.FindFirst<Teleport>()!;
        game.Player.TeleportTo(back.Transform.Position + new Vector3(0, 0.05f, -0.6f));
        Assert.True(game.RunUntil(() => EngineObject.FindFirst<Link.ModalWindow>() != null, 2), "no question at the map's exit");
        EngineObject.FindFirst<Link.ModalWindow>()!.YesButton!.Press();
        // Done alone would already hold before the load starts, hence the scene's name as well.
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel1" && Done(), 10));
        // Picks the entry point by tag, and Single fails the test if the level has none or more
        // than one with it.
        var road = EngineObject.FindAll<EntryPoint>().Single(p => p.Tag == "FromGlobalMap");
        Assert.True(Vector3.Distance(road.Transform.Position, game.Player.Position) < 0.3f, $"the player stands at {game.Player.Position}");
    }

    [Fact]
    public void No_answers_the_question_without_a_load_and_a_load_during_a_load_is_refused()
    {
        using var game = Ready();
        game.Player.TeleportTo(new Vector3(0, 0.05f, 41f));
        Assert.True(game.RunUntil(() => EngineObject.FindFirst<Link.ModalWindow>() != null, 2));
        game.Step(30);
        Assert.Single(EngineObject.FindAll<Link.ModalWindow>());   // standing in the exit asks once
        EngineObject.FindFirst<Link.ModalWindow>()!.NoButton!.Press();
        game.Step(2);
        Assert.True(EngineObject.FindFirst<Link.ModalWindow>() == null);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.False(SceneLoadManager.LevelLoading);

        var app = ApplicationManager.Instance!;
        app.ChangeLevel(new Transfer(new SceneReference("assets/Scenes/TestLevel_GlobalMap.scene.json"), "FromTestLevel1"));
        // One frame lets the first transfer raise the loading flag, on which the refusal of the
        // next two requests rests.
        game.Step();
        Assert.True(SceneLoadManager.LevelLoading);
        app.LoadSaveLevel();
        app.ChangeLevel(new Transfer(new SceneReference("assets/Scenes/TestLevel1.scene.json"), "FromGlobalMap"));
        Assert.Equal(new[]
        {
            "Can't start the saved level's load while a level is loading",
            "Can't start the transfer to TestLevel1 while a level is loading",
        }, TestGame.Errors());
        Assert.True(game.RunUntil(Done, 10));
        // The refused requests, one of them for TestLevel1, have not disturbed the first transfer,
        // which still ends on the map.
        Assert.Equal("TestLevel_GlobalMap", Scenes.ActiveName);
    }

    [Fact]
    public void A_transfer_to_a_missing_scene_leaves_the_game_whole_with_one_error_line()
    {
        using var game = Ready();
        using var recorder = new LoadRecorder();
        ApplicationManager.Instance!.ChangeLevel(new Transfer(new SceneReference("assets/Scenes/Nowhere.scene.json"), "Gate"));
        game.Step(3);
        // The game goes back to the main menu, with input, sound and the loader given back.
        Assert.Equal(new[] { "Can't load scene Nowhere: there is no such scene" }, TestGame.Errors());
        Assert.False(SceneLoadManager.LevelLoading);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.False(AudioManager.MuteOn);
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "MainMenu", 5));
        // No "save" line at all: a transfer that can't arrive must not write the running level
        // into the save first.
        Assert.DoesNotContain(recorder.Whats, w => w.StartsWith("save", StringComparison.Ordinal));
        Assert.True(Player.Instance == null);
    }

    [Fact]
    public void A_saved_place_in_a_missing_scene_ends_the_load_with_the_game_given_back()
    {
        using var game = Ready();
        PlayerSaveManager.AddSave(SceneLoadManager.PlayerLocationKey, new Transfer(new SceneReference("assets/Scenes/Nowhere.scene.json"), Vector3.Zero, Quaternion.Identity));
        using var recorder = new LoadRecorder();
        ApplicationManager.Instance!.LoadSaveLevel();
        game.Step(3);
        Assert.Equal(new[] { "Can't load scene Nowhere: there is no such scene" }, TestGame.Errors());
        // The lock, the flag and the splash are given back in the same order as they would be
        // needed by the menu: input first, then the loading flag, then the splash. No "before
        // scene changed" or "load" comes between, since the scene is refused before either.
        Assert.Equal(new[] { "input locked", "splash True", "level loading True", "input free", "level loading False", "splash False" }, recorder.Whats.Take(6).ToArray());   // then the way back to the menu
        Assert.False(SceneLoadManager.LevelLoading);
        Assert.False(AudioManager.MuteOn);
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "MainMenu", 5));
    }

    /// <summary>
    /// Two numbers have names of their own, 0 for "autosave" and -1 for "temp"; the others shown
    /// become "save_" and the number, with no upper limit at 7.
    /// </summary>
    [Theory]
    [InlineData(0, "autosave")]
    [InlineData(2, "save_2")]
    [InlineData(-1, "temp")]
    [InlineData(7, "save_7")]
    public void Save_names_of_the_slots(int slot, string name) => Assert.Equal(name, ApplicationManager.GetSaveName(slot));
}
