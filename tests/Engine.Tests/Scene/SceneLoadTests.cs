/*
 * Loads scenes by name through a HeadlessHost and checks what wakes, what survives, what is
 * refused and what is logged. Component calls such as Hall.wake go to the shared Fixture.Journal,
 * and Listen adds the scene events to the same list, so one comparison fixes the order of both.
 * Asynchronous work moves on as a test steps the host. Scenes.UnitsPerFrame is static, so the
 * tests that lower it put 400 back in a finally block.
 */
using System.Collections;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Tests.Content;

namespace Fallow.Engine.Tests.Scene;

public class SceneLoadTests
{
    /// <summary>
    /// The reference is taken once for the class, so the journal has to be emptied with Clear; a
    /// new list put in Fixture.Journal would leave these tests reading the old one.
    /// </summary>
    static readonly List<string> J = Fixture.Journal;

    /// <summary>
    /// Call it after the journal is cleared and before the load starts, or the expected sequence
    /// gains or lacks entries. The previous scene may be null and is then written as "none".
    /// </summary>
    static void Listen()
    {
        Scenes.Unloaded += s => J.Add("unloaded " + s.Name);
        Scenes.ActiveChanged += (old, now) => J.Add($"active {old?.Name ?? "none"} -> {now.Name}");
        Scenes.Loaded += s => J.Add("loaded " + s.Name);
    }

    [Fact]
    public void Asynchronous_load_rises_in_progress_then_wakes_everything_before_any_start_and_notifies_in_order()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        J.Clear();   // an earlier test's objects go at engine start
        new SceneObject("Before");   // lives in a scene made in code, which the load replaces
        Listen();
        // Two units a frame stretch the small fixture scene over several steps, which the progress
        // checks below depend on.
        Scenes.UnitsPerFrame = 2;
        try
        {
            var load = Scenes.LoadAsync("Fixture");
            // The first reading is taken before any step, so the list holds one more value than
            // steps made: more than 4 readings means at least 4 frames.
            var progress = new List<float> { load.Progress };
            // The cap of 100 readings makes a load that never ends fail at Succeeded instead of
            // hanging the run.
            while (!load.IsDone && progress.Count < 100)
            {
                Assert.Empty(J);   // nothing wakes while the scene builds
                host.Step();
                progress.Add(load.Progress);
            }
            Assert.True(load.Succeeded);
            Assert.True(progress.Count > 4, "the build is spread over frames");
            Assert.Equal(0, progress[0]);
            Assert.Equal(1, progress[^1]);
            // Equality with its own sorted form shows that progress never falls; equal neighbours
            // still pass.
            Assert.Equal(progress.OrderBy(p => p), progress);
        }
        finally { Scenes.UnitsPerFrame = 400; }

        // The journal must hold exactly one frame call per object, so the step that finished the
        // load ran none and this one supplies them.
        host.Step();
        // Wake and enable come as a pair for each object, parents before children, and the scene
        // events stand between the last enable and the first start.
        Assert.Equal(new[]
        {
            "unloaded Untitled",
            "Hall.wake", "Hall.enable", "Door.wake", "Door.enable", "Lamp.wake", "Lamp.enable",
            "Crate1.wake", "Crate1.enable", "Crate1/Lid.wake", "Crate1/Lid.enable",
            "active Untitled -> Fixture", "loaded Fixture",
            "Hall.start", "Door.start", "Lamp.start", "Crate1.start", "Crate1/Lid.start",
            "Hall.frame", "Door.frame", "Lamp.frame", "Crate1.frame", "Crate1/Lid.frame",
        }, J);
        Assert.Equal("Fixture", Scenes.ActiveName);
        Assert.Equal("assets/Scenes/Fixture.scene.json", Scenes.ActivePath);
        Assert.Null(EngineObject.FindAllWithTag("Untagged", true).FirstOrDefault(o => o.Name == "Before"));
        // The search has to include inactive objects to find Sleeper, whose inactive state is also
        // why the journal has no entry for it.
        Assert.False(EngineObject.FindAll<Recorder>(true).Single(r => r.label == "Sleeper").Object.ActiveInHierarchy);
    }

    /// <summary>
    /// Holds only if the whole scene is built before the first wake: Seeker comes first in the
    /// file, while the Lamp sits in a later root and the Door in Seeker's own child.
    /// </summary>
    [Fact]
    public void A_wake_finds_active_objects_later_in_the_file_and_below_itself()
    {
        using var assets = new TempAssets().Write("Scenes/Finding.scene.json", """
            { "objects": [
              { "name": "Seeker", "components": [ { "type": "Finder" } ], "children": [ { "name": "D", "components": [ { "type": "Door" } ] } ] },
              { "name": "Light", "components": [ { "type": "Lamp" } ] }
            ] }
            """);
        using var host = new HeadlessHost();
        Scenes.Load("Finding");
        var finder = EngineObject.FindFirst<Finder>()!;
        Assert.True(finder.foundLamp);
        Assert.True(finder.foundDoor);

        var copy = EngineObject.Spawn(finder);
        Assert.True(copy.foundDoor);
    }

    /// <summary>
    /// Counts its frames, so the total shows whether a load made the object miss a frame or run one
    /// twice.
    /// </summary>
    class Keeper : Behaviour
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
    }

    [Fact]
    public void An_object_kept_across_loads_lives_through_two_loads_while_scene_objects_go()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        var keeper = new SceneObject("Keeper").Add<Keeper>();
        EngineObject.KeepAcrossLoads(keeper);
        Scenes.Load("Fixture");
        var lamp = EngineObject.FindFirst<Lamp>();
        host.Run(3);
        Scenes.Load("Second");
        host.Run(3);
        // The variable still holds its reference, so Assert.Null would fail here; it is the ==
        // operator of engine objects that reports a destroyed one as null.
        Assert.True(lamp == null);
        Scenes.Load("Fixture");
        host.Run(3);
        Assert.True(keeper != null);
        // Three loads with three frames after each give 3 x 3 = 9, so the loads themselves add no
        // frame.
        Assert.Equal(9, keeper.frames);
        Assert.True(keeper.Object.Scene.IsKeptScene);
        Assert.Single(EngineObject.FindAll<Keeper>());
        Assert.Single(EngineObject.FindAll<Lamp>());
        // The scene that holds kept objects is not listed among the loaded ones, even while the
        // keeper lives in it.
        Assert.Equal(new[] { "Fixture" }, Runtime.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_hidden_service_object_is_made_once_and_stays_out_of_the_scenes()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        var service = ServiceObjects.Get<Keeper>("Service");
        Scenes.Load("Fixture");
        Scenes.Load("Second");
        Assert.Same(service, ServiceObjects.Get<Keeper>("Service"));
        Assert.True(service.Object.Hidden);
        Assert.True(service.Object.Scene.IsKeptScene);
        Assert.DoesNotContain(service.Object, Scenes.Active.Roots);
        // Synchronous loads run no frame, so these two are the service's whole count.
        host.Run(2);
        Assert.Equal(2, service.frames);
    }

    /// <summary>
    /// Records what the routine sees at each stage; the test waits for exactly two entries.
    /// </summary>
    class LoadWaiter : Behaviour
    {
        public readonly List<string> seen = new();
        public IEnumerator LoadTwice()
        {
            var first = Scenes.LoadAsync("Second");
            var second = Scenes.LoadAsync("Fixture");   // refused: the first still runs
            seen.Add($"second done={second.IsDone} ok={second.Succeeded}");
            // Yielding the load itself suspends the routine until the load ends, so the next entry
            // already sees Second as the active scene.
            yield return first;
            seen.Add($"first ok={first.Succeeded} active={Scenes.ActiveName}");
        }
    }

    [Fact]
    public void A_routine_waits_on_a_load_and_an_overlapping_load_is_refused_with_an_error()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Log.Clear();
        var waiter = new SceneObject("Waiter").Add<LoadWaiter>();
        // Without this the load of Second would remove the waiter along with its scene, and the
        // second entry would never be written.
        EngineObject.KeepAcrossLoads(waiter);
        waiter.StartRoutine(waiter.LoadTwice());
        host.RunUntil(() => waiter.seen.Count == 2, 2);
        Assert.Equal(new[] { "second done=True ok=False", "first ok=True active=Second" }, waiter.seen);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Can't load scene Fixture while Second is loading");
        Assert.NotNull(Scenes.Load("Fixture"));   // nothing running now: allowed
    }

    /// <summary>
    /// Both ways of loading are tried with each name: the asynchronous one returns an operation
    /// already finished and failed, the direct one returns null. Each logs the same line, so the
    /// log holds it twice.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Scene Nowhere not found (assets/Scenes/Nowhere.scene.json)")]
    [InlineData("../Resources/Props/Crate", "Scene name \"../Resources/Props/Crate\" is not a scene name; refused")]
    public void A_missing_or_escaping_scene_logs_one_error_and_leaves_the_running_scene(string name, string line)
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Scenes.Load("Second");
        Log.Clear();
        var load = Scenes.LoadAsync(name);
        Assert.True(load.IsDone);
        Assert.False(load.Succeeded);
        Assert.Null(Scenes.Load(name));
        Assert.Equal(new[] { line, line }, Log.Lines.Select(l => l.Text));
        Assert.Equal("Second", Scenes.ActiveName);
        Assert.NotNull(EngineObject.FindFirst<Recorder>());
    }

    [Fact]
    public void Unloading_unused_assets_keeps_held_ones_and_reloads_the_rest()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        var held = Assets.Load<TextAsset>("Texts/Hello")!;
        WeakReference dropped = LoadAndDrop();
        var wait = Scenes.UnloadUnusedAssets();
        // The request alone completes nothing; the unload is done after the next step.
        Assert.False(wait.IsDone);
        host.Step();
        Assert.True(wait.IsDone);
        Assert.Same(held, Assets.Load<TextAsset>("Texts/Hello"));
        Assert.False(dropped.IsAlive);
        Assert.NotNull(Assets.Load<FixturePair>("Mapping/Pair1"));
    }

    /// <summary>
    /// Loading in a method of its own keeps the strong reference out of the test's stack frame,
    /// where it could hold the asset alive and make the IsAlive check fail.
    /// </summary>
    static WeakReference LoadAndDrop() => new(Assets.Load<FixturePair>("Mapping/Pair1"));

    [Fact]
    public void The_empty_scene_of_the_game_loads()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        Assert.NotNull(Scenes.Load("Empty"));
        Assert.Equal("Empty", Scenes.ActiveName);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void An_asynchronous_load_of_objects_without_values_builds_every_object()
    {
        // Makes roots Post1 to Post9, each with one child Cap of the same number and no
        // components; with Sign, the only object that has one, that is 19 objects.
        var objects = string.Join(", ", Enumerable.Range(1, 9).Select(i => $$"""{ "name": "Post{{i}}", "children": [ { "name": "Cap{{i}}" } ] }"""));
        using var assets = new TempAssets().Write("Scenes/Posts.scene.json", $$"""{ "objects": [ {{objects}}, { "name": "Sign", "components": [ { "type": "Recorder" } ] } ] }""");
        using var host = new HeadlessHost();
        Scenes.UnitsPerFrame = 3;
        try
        {
            var load = Scenes.LoadAsync("Posts");
            int frames = 0;
            while (!load.IsDone && frames++ < 100) host.Step();
            Assert.True(load.Succeeded);
            Assert.True(frames > 3, "the build is spread over frames");
        }
        finally { Scenes.UnitsPerFrame = 400; }
        var roots = Scenes.Active.Roots;
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"Post{i}").Append("Sign"), roots.Select(r => r.Name));
        // Cutting the four letters of "Post" leaves the number, so Post3 must have Cap3 as its
        // first child; a child attached to the wrong parent shows here.
        Assert.All(roots.Take(9), r => Assert.Equal("Cap" + r.Name[4..], r.Transform.GetChild(0).Object.Name));
        Assert.NotNull(roots[^1].Get<Recorder>());
    }
}
