using System.Diagnostics;
using Fallow.Desktop.Rendering;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fallow.Desktop;

/// The window and its frame. One frame: parts read devices; the engine runs its frame (the render module draws
/// every camera into its texture or the screen buffer); parts hand results to devices; then on the window:
/// the screen buffer scaled up, the painters over it, screenshots, and the swap.
public sealed class DesktopHost : IDisposable
{
    public const int StartWidth = 1280, StartHeight = 720;

    readonly LaunchOptions options;
    readonly List<IDesktopPart> parts = new();
    // cached so the frame does not allocate a delegate per part call
    static readonly Action<IDesktopPart, DesktopFrame> start = (p, f) => p.Start(f), beforeFrame = (p, f) => p.BeforeFrame(f),
        afterFrame = (p, f) => p.AfterFrame(f), paint = (p, f) => p.Paint(f), stop = (p, _) => p.Stop();
    RaylibRenderer? renderer;
    DesktopFrame? frame;
    int appliedTargetFps = int.MinValue, appliedVsync = -1;
    bool catalogueDrawn;   // the item pictures of the catalogue drawn by the latest load

    public DesktopHost(LaunchOptions options) => this.options = options;

    /// The desktop parts in frame order. Each joins here with one line.
    void AddParts()
    {
        var input = new RaylibInput();
        parts.Add(new DesktopPart { BeforeFrame = _ => input.Poll() });
        var audio = new RaylibAudio();
        parts.Add(new DesktopPart { AfterFrame = _ => audio.Update(), Stop = audio.Dispose });
        parts.Add(new UiPainter());
    }

    /// Opens the window, runs until it closes or the frame count is reached; returns the exit code.
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Quality.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(StartWidth, StartHeight, "Fallow");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Fallow could not open its window.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.FullScreen) Raylib.ToggleFullscreen();

        renderer = new RaylibRenderer();
        RenderModule.Backend = renderer;
        Screen.HostApplies = true;
        ReportScreen();
        frame = new DesktopFrame(options, renderer);

        if (options.DataDir is { } data) Files.UsePersistentFolder(data);
        Log.OpenDataFolderFile();
        // The runtime notes which methods this run compiles, and from the next run on compiles them on other cores
        // while the scene loads: the first frame of play then waits for hardly any compiling.
        System.Runtime.ProfileOptimization.SetProfileRoot(Files.PersistentFolder);
        System.Runtime.ProfileOptimization.StartProfile("compiled-methods.profile");
        if (options.AssetsDir is { } assets) Engine.Resources.Assets.SetRoot(assets);
        // Before the engine starts, so the first scene wakes knowing it runs on a touch screen.
        InputState.TouchScreen = options.Touch;
        EngineModules.AddDefaults();
        StartHooks.Include(typeof(DesktopHost).Assembly);
        Fallow.Game.GameAssembly.Include();
        if (options.InputScriptPath is not null) SeedGameDraws();
        EngineLoop.Start();
        // The solver's regular contact order differs from process to process; a scripted run must repeat.
        if (options.InputScriptPath is not null) Engine.Physics.Physics.Deterministic = true;
        ReportScreen();
        AddParts();
        ForEach(start);
        // a loaded scene is drawn once before its first frame: the first frame of play uploads and rasterises nothing
        Engine.Scene.Scenes.Loaded += PrepareDrawing;
        Engine.Scene.Scenes.Loaded += LoadPickupTemplates;
        // the generic code of other libraries that the level's first frame would compile, compiled on other cores
        // while it loads
        var compiling = GenericWarmUp.Start(typeof(DesktopHost).Assembly, typeof(Fallow.Game.GameAssembly).Assembly, typeof(EngineLoop).Assembly);
        SceneLauncher.Load(options.Scene);
        // the starts of what it made run while it loads too, and what they made is drawn once more
        EngineLoop.RunLoadedStarts();
        // the item database prepares its files from what its start read, the level's pickups are placed from it,
        // and their starts run, all before play; the database is still Ready only as the first frame ends
        if (Fallow.Game.PickUpManager.PlaceStartLevelWhileLoading())
        {
            EngineLoop.RunLoadedStarts();
            // a first start's catalogue exists only now: its pictures are drawn here, not by the inventory's icons
            // in the first frames of play
            if (!catalogueDrawn) catalogueDrawn = Fallow.Game.ItemIcons.DrawCatalogue();
        }
        if (Engine.Scene.Scenes.Active is { } loaded) PrepareDrawing(loaded);
        Engine.Scene.Scenes.CollectGarbage();   // what the load left collected now, not in the first frames of play
        LoadInputScript();   // its clock starts with the scene's first frame, not before the load
        compiling.Wait();   // as a rule done before the load is; what is left is better finished now than beside play

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int exitCode = 0;
        // frame to frame (what the player sees) and the frame's own work before it waits for the swap
        var intervals = options.FrameTimes ? new FrameTimes() : null;
        var work = options.FrameTimes ? new FrameTimes() : null;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            if (frame.Number > 0) intervals?.Add((now - last) * 1000);
            // A scripted run steps the game by a sixtieth of a second a frame, whatever the machine's pace, so that
            // its input lands at the same places on a busy machine as on an idle one. The first frame's own length
            // is the scene's starts, not play: the frame after it steps a sixtieth too, rather than catching that
            // length up in physics steps.
            float delta = frame.Number <= 1 || options.InputScriptPath is not null ? 1f / 60f : (float)(now - last);
            last = now;
            frame.RealDelta = delta;
            ApplySettings();
            ReportScreen();
            Application.ReportSuspended(Raylib.IsWindowMinimized());

            ForEach(beforeFrame);
            EngineLoop.RunFrame(delta);
            ForEach(afterFrame);

            frame.Number++;
            bool last_ = options.Frames > 0 && frame.Number >= options.Frames;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            var buffer = renderer.ScreenBuffer;
            if (buffer.Id != 0 && renderer.ScreenDrawn)
                Raylib.DrawTexturePro(buffer.Texture, new Rectangle(0, 0, buffer.Texture.Width, -buffer.Texture.Height),
                    new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0, new RColor(255, 255, 255, 255));
            ForEach(paint);
            Rlgl.DrawRenderBatchActive();
            foreach (var path in Screenshot.Pending) CaptureScreen(path);
            Screenshot.Pending.Clear();
            if (last_ && options.ScreenshotPath is { } shot && !CaptureScreen(Path.GetFullPath(shot))) exitCode = 1;
            work?.Add((clock.Elapsed.TotalSeconds - now) * 1000);
            Raylib.EndDrawing();

            if (last_) ReportWhereTheViewStands();
            if (last_ || Engine.Scene.Runtime.IsQuitting || Application.QuitRequested) break;
        }
        if (intervals is not null && work is not null)
        {
            Console.WriteLine(intervals.Summary("Frame times (frame to frame)"));
            Console.WriteLine(work.Summary("Frame work (before the swap)"));
        }
        return exitCode;
    }

    // The cameras and the interface drawn once into the back buffer, which the first frame clears before it shows;
    // the bodies the load made are built in the physics world first, not by the first query of play.
    void PrepareDrawing(Engine.Scene.Scene scene)
    {
        Engine.Physics.PhysicsWorld.Current.EnsureSynced();
        RenderModule.Prepare();
        Engine.UI.UiSystem.PrepareDrawList();
        foreach (var part in parts) if (part is UiPainter painter) painter.Paint(frame!);
        Rlgl.DrawRenderBatchActive();
    }

    // A level places its pickups as it loads and its item screens show their pictures soon after; the
    // templates are read, the pickups' query run once, the item database's digests started, a document's text
    // read and the pictures drawn while it loads.
    void LoadPickupTemplates(Engine.Scene.Scene scene)
    {
        Fallow.Game.PickUpManager.LoadTemplates();
        Fallow.Game.PickUpManager.ReadCatalogueOnce(scene.Name);
        Fallow.Game.ItemDatabase.StartDigests();
        Fallow.Game.Collectibles.Collectible.ReadFirstTextOnce();
        catalogueDrawn = Fallow.Game.ItemIcons.DrawCatalogue();
    }

    // A scripted run (--frames) ends with the main camera's place, so the run can be checked from outside.
    void ReportWhereTheViewStands()
    {
        var camera = Camera.Main;
        if (camera == null) { Log.Info($"Stopped after {frame!.Number} frames; there is no main camera"); return; }
        var p = camera!.Transform.Position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Stopped after {frame!.Number} frames and {Engine.GameTime.Now:0.00} s of play ({Engine.GameTime.RealNow:0.00} s real); the main camera stands at {p.X:0.000} {p.Y:0.000} {p.Z:0.000}"));
    }

    /// Reads the screen now (after the painters) into a PNG.
    static unsafe bool CaptureScreen(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null) { Log.Error($"Can't read the screen for {path}"); return false; }
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            bool ok = Screenshot.WritePng(path, img.Width, img.Height, px);
            if (ok) Log.Info($"Screenshot {path}");
            return ok;
        }
        finally { Raylib.UnloadImage(img); }
    }

    void ApplySettings()
    {
        if (Screen.PendingResolution is { } res)
        {
            if (Raylib.IsWindowFullscreen() != (Screen.PendingFullScreen ?? Screen.FullScreen)) Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(res.Width, res.Height);
        }
        else if (Screen.PendingFullScreen is { } full && Raylib.IsWindowFullscreen() != full) Raylib.ToggleFullscreen();
        Screen.ClearPending();

        int vsync = Quality.VSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVsync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVsync = vsync;
        }
        int fps = Quality.VSyncCount > 0 ? 0 : Math.Max(0, Quality.TargetFrameRate);
        if (fps != appliedTargetFps) { Raylib.SetTargetFPS(fps); appliedTargetFps = fps; }
    }

    void ReportScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var display = new Resolution(Math.Max(1, Raylib.GetMonitorWidth(monitor)), Math.Max(1, Raylib.GetMonitorHeight(monitor)), Raylib.GetMonitorRefreshRate(monitor));
        Screen.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFullscreen(), display.RefreshRate, display);
    }

    // A scripted run draws the same spreads, effects and choices each time, so that it ends alike.
    static void SeedGameDraws() => Fallow.Game.zu_MathUtility.Seed(ScriptSeed);

    const int ScriptSeed = 4;

    void LoadInputScript()
    {
        if (options.InputScriptPath is not { } path) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Can't read the input script {path}: {e.Message}");
            return;
        }
        InputScript.Parse(text, Path.GetFileName(path)).Play();
    }

    // Parts join once the frame exists, so it is set whenever there is a part to call.
    void ForEach(Action<IDesktopPart, DesktopFrame> call)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            try { call(parts[i], frame!); }
            catch (Exception e) { Log.Error($"Desktop part {parts[i].GetType().Name} failed: {e}"); }
        }
    }

    public void Dispose()
    {
        ForEach(stop);
        EngineLoop.Stop();
        RenderModule.Backend = null!;
        Screen.HostApplies = false;
        renderer?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
