using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests;

/// A game running headless on a real scene from assets/, with a fresh data folder, driven through the input
/// layer the way a person plays: hold, press and release keys, move the mouse, run seconds of play.
public sealed class TestGame : IDisposable
{
    readonly services.TestData data;
    readonly string previousFolder;

    public HeadlessHost Host { get; }
    public Scene Scene { get; private set; }

    TestGame(string scene, float frameDelta, bool touchScreen, string? folder = null, bool clearHub = true, bool firstFrame = true)
    {
        previousFolder = Files.PersistentFolder;
        InputState.TouchScreen = touchScreen;   // before the engine starts, as the desktop sets it
        data = new services.TestData(folder, clearHub);   // its own data folder (or the given one), a clean event hub and log
        InputFeed.ReleaseAll();
        GameAssembly.Include();           // the game's components in content, its start hooks at engine start
        Host = new HeadlessHost(frameDelta);
        Scene = Scenes.Load(scene) ?? throw new InvalidOperationException($"No scene \"{scene}\"");
        if (firstFrame) Host.Step();   // wake, enable and start everything before the test looks
    }

    /// Starts the engine on the named scene and stops where its load ends, before the first frame of play.
    public static TestGame LoadOnly(string scene) => new(scene, 1f / 60f, false, firstFrame: false);

    /// Starts the engine on the named scene of assets/Scenes.
    public static TestGame Load(string scene, float frameDelta = 1f / 60f) => new(scene, frameDelta, false);

    /// Starts the engine on the named scene over a data folder that outlives it, as a new run of the game on
    /// the same machine; the caller deletes the folder.
    public static TestGame LoadIn(string folder, string scene) => new(scene, 1f / 60f, false, folder);

    /// Starts the engine on the named scene over a data folder that outlives it, without clearing the event hub
    /// either way: one sitting of several (see `Sittings`).
    internal static TestGame Sitting(string folder, string scene) => new(scene, 1f / 60f, false, folder, clearHub: false);

    /// Starts the engine as on a touch screen (the desktop's --touch): touch controls on, the mouse a finger.
    public static TestGame LoadTouch(string scene, float frameDelta = 1f / 60f) => new(scene, frameDelta, true);

    /// The player of the scene.
    public TestPlayer Player
    {
        get
        {
            var player = EngineObject.FindFirst<Player>();
            if (player == null) throw new InvalidOperationException("The scene has no player");
            return new TestPlayer(player!);
        }
    }

    /// The object at a path from a root of the scene ("House/Door").
    public SceneObject Find(string path)
    {
        int slash = path.IndexOf('/');
        string root = slash < 0 ? path : path[..slash];
        foreach (var o in Scene.Roots)
            if (o.Name == root)
            {
                if (slash < 0) return o;
                var t = o.Transform.Find(path[(slash + 1)..]);
                if (t != null) return t.Object;
            }
        throw new InvalidOperationException($"No object \"{path}\" in {Scene.Name}");
    }

    /// Takes the first location's armed characters out (the four bandits by the container yard and the
    /// settlers), for tests of other things played within their reach: their fights and grenades reach the lift.
    /// `keep` names one bandit to leave in place.
    public TestGame WithoutFighters(string? keep = null)
    {
        foreach (var path in new[] { "AI/BanditWest", "AI/BanditEast", "ContainerYard/BanditSkirmish", "ContainerYard/BanditBerserker" })
            if (path != keep) EngineObject.Destroy(Find(path));
        Find("Settlement").SetActive(false);
        Step();
        return this;
    }

    public TestGame Hold(Key key) { InputFeed.Hold(key); return this; }
    public TestGame Release(Key key) { InputFeed.Release(key); return this; }
    /// Down in the next frame, up in the one after.
    public TestGame Press(Key key) { InputFeed.Press(key); return this; }
    /// Moves the mouse by pixels (right and up positive); the motion counts toward the next frame.
    public TestGame MoveMouse(float x, float y) { InputFeed.MoveMouse(new Vector2(x, y)); return this; }
    public TestGame ReleaseAll() { InputFeed.ReleaseAll(); return this; }

    /// The middle of an interface element on the screen (pixels from the bottom-left corner).
    public static Vector2 Centre(SceneObject element)
    {
        var c = Fallow.Engine.UI.RectTransform.Of(element).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// Clicks the middle of an interface element with the mouse: moved there, held a frame, released a frame.
    public TestGame Click(SceneObject target) => ClickAt(Centre(target));

    /// Clicks a point of the screen with the mouse: moved there, held a frame, released a frame.
    public TestGame ClickAt(Vector2 at)
    {
        InputFeed.MoveMouseTo(at);
        Step();
        InputFeed.Hold(Key.Mouse0);
        Step();
        InputFeed.Release(Key.Mouse0);
        return Step();
    }

    /// Drags with the mouse from one point to another: pressed at the first, held `hold` seconds, moved 30 pixels
    /// up to start the drag, onto a pixel beside the second and onto it, and let go there.
    public TestGame Drag(Vector2 from, Vector2 to, double hold = 0)
    {
        InputFeed.MoveMouseTo(from);
        Step();
        InputFeed.Hold(Key.Mouse0);
        Step();
        if (hold > 0) Run(hold);
        foreach (var at in new[] { from + new Vector2(0, 30), to + new Vector2(1, 0), to })
        {
            InputFeed.MoveMouseTo(at);
            Step();
        }
        InputFeed.Release(Key.Mouse0);
        return Step();
    }

    /// A finger touches down at a screen position (pixels from the bottom-left corner).
    public TestGame TouchBegin(int finger, float x, float y) { InputFeed.TouchBegin(finger, new Vector2(x, y)); return this; }
    public TestGame TouchMove(int finger, float x, float y) { InputFeed.TouchMove(finger, new Vector2(x, y)); return this; }
    public TestGame TouchEnd(int finger) { InputFeed.TouchEnd(finger); return this; }
    public TestGame TouchCancel(int finger) { InputFeed.TouchCancel(finger); return this; }

    /// Runs frames for that many seconds of play.
    public TestGame Run(double seconds) { Host.RunSeconds(seconds); return this; }
    /// Runs that many frames.
    public TestGame Step(int frames = 1) { Host.Run(frames); return this; }
    /// Runs frames until the condition holds (at most the limit); answers whether it held.
    public bool RunUntil(Func<bool> condition, double limitSeconds = 10) => Host.RunUntil(condition, limitSeconds);

    /// Saves the game, reads the store back from its file, loads the scene again and raises the level-reload
    /// end after its first frame, the way a reload of the saved level during play ends. The player is kept
    /// across the load, where it stood when saved.
    public TestGame SaveAndReload()
    {
        Save();
        PlayerSaveManager.Reload();
        Scene = Scenes.Load(Scene.Name) ?? throw new InvalidOperationException($"No scene \"{Scene.Name}\"");
        Host.Step();
        EventManager.Instance.LevelReloadEnd();
        return this;
    }

    /// Saves the game, leaves to the main menu (where the kept player goes) and resumes the saved level: the
    /// store is read back from its file and the scene loaded anew, without the level-reload notices.
    public TestGame SaveAndResume()
    {
        Save();
        var player = EngineObject.FindFirst<Player>();
        if (player != null) EngineObject.DestroyNow(player!.Object);
        PlayerSaveManager.Reload();
        Scene = Scenes.Load(Scene.Name) ?? throw new InvalidOperationException($"No scene \"{Scene.Name}\"");
        Host.Step();
        return this;
    }

    /// Saves as the game does before its save broadcast: the loaded holders' contents first, then the broadcast,
    /// which writes the save file.
    public static void Save()
    {
        ItemHolderSaveHandler.Save();
        EventManager.Instance.SaveGame();
    }

    /// The level's inventory once it has shown its starting items, emptied of them (for tests that carry only
    /// what they give the player).
    public Inventory EmptyInventory()
    {
        Assert.True(RunUntil(() => Inventory.Instance != null && Inventory.Instance.isLoaded, 2), "the inventory never loaded");
        Step(2);   // its icons are made at the end of the frame after the catalogue is read
        var inventory = Inventory.Instance!;
        inventory.RemoveIcons();
        return inventory;
    }

    /// The interface on the screen whose name starts with that (a mini-game's screen, the advert), or null.
    public static SceneObject? Screen(string name)
        => EngineObject.FindAll<Fallow.Engine.UI.Canvas>().Select(c => c.Object).FirstOrDefault(o => o.Name.StartsWith(name));

    /// Error lines logged so far.
    public static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        InputState.TouchScreen = false;   // kept across engine starts: the next test starts without it
        Host.Dispose();
        data.Dispose();
        Files.UsePersistentFolder(previousFolder);
    }
}

/// The player of a test game: its bus, motor and camera, and a few ways to put it somewhere.
public sealed class TestPlayer
{
    public Player Object { get; }
    public TestPlayer(Player player) => Object = player;

    public FPPlayerEventHandler Bus => Object.FPPlayer!;
    public FPController Motor => Object.FPController!;
    public FPCamera Camera => Object.FPCamera!;
    public Vector3 Position => Motor.Transform.Position;

    /// The activity of that name on the player's bus.
    public zu_Activity Activity(string name) => (zu_Activity)Bus.GetEvent("OnStart_" + name)!;

    /// Stands the player at a place and faces it along a yaw, with the motor and camera at rest.
    public TestPlayer TeleportTo(Vector3 position, float yaw = 0)
    {
        Bus.Position.Set(position);
        Bus.Stop.Send();
        Camera.SetRotation(new Vector2(0, yaw));
        return this;
    }

    /// Takes the player's weapon rules off the zoom and the slot keys, for tests of the input, the motor and
    /// the camera that have no weapon in hand.
    public TestPlayer WithoutWeaponRules()
    {
        var bus = Bus;
        bus.Zoom.StartConditions -= Object.CanZoomOn;
        bus.Zoom.StopConditions -= Object.CanZoomOff;
        bus.WearWeapon.StartConditions -= Object.CanSetWeapon;
        return this;
    }

    /// Stands the player where a scene object stands, facing along its yaw.
    public TestPlayer TeleportTo(SceneObject marker) => TeleportTo(marker.Transform.Position, marker.Transform.EulerAngles.Y);
}
