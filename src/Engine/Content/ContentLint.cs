using Fallow.Engine.Navigation;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Content;

/// Loads every scene, template and asset under the assets folder without waking anything and returns the
/// faults: unknown types, fields, references and hooks, malformed values, files no kind reads, stored asset
/// paths that name nothing, save keys used twice in a scene, agents placed under the terrain or off their
/// navigation mesh, and what the checks a game adds find. Include the assemblies whose types content names
/// (ContentTypes.Include) before running it.
public static class ContentLint
{
    static readonly List<Action<LintedScene>> sceneChecks = new();
    static readonly List<Action<LintRun>> checks = new();

    /// Adds a check of every scene file, run on its built, unwoken objects; adding the same check again does nothing.
    public static void AddSceneCheck(Action<LintedScene> check) { lock (sceneChecks) if (!sceneChecks.Contains(check)) sceneChecks.Add(check); }

    /// Adds a check of the content as a whole, run once every scene has been checked and every asset has loaded
    /// (what the scene checks gathered is in the run's state); adding it again does nothing.
    public static void AddCheck(Action<LintRun> check) { lock (checks) if (!checks.Contains(check)) checks.Add(check); }

    /// The faults of one scene file ("TestLevel1") alone: its objects, values and placements, with the scene checks.
    public static List<ContentFault> RunScene(string sceneName)
    {
        var faults = new List<ContentFault>();
        Assets.ClearCache();
        using (ContentFaults.Collect(faults))
        {
            var file = Assets.FullPath("Scenes/" + sceneName + ".scene.json");
            if (file is null || !File.Exists(file)) ContentFaults.Report("assets/Scenes/" + sceneName + ".scene.json", "", "no such scene file");
            else CheckScene(file, new LintRun());
        }
        Assets.ClearCache();
        return faults;
    }

    /// With typesMayBeElsewhere, types the included assemblies don't know and files no registered kind reads
    /// are left to a lint that includes them (the engine's own tests run without the game).
    public static List<ContentFault> Run(bool typesMayBeElsewhere = false)
    {
        var faults = new List<ContentFault>();
        Assets.ClearCache();
        var run = new LintRun();
        using (ContentFaults.Collect(faults))
        {
            var scenes = Path.Combine(Assets.Root, "Scenes");
            if (Directory.Exists(scenes))
                foreach (var file in Directory.EnumerateFiles(scenes, "*.scene.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                    CheckScene(file, run);
            Assets.LoadEverything();
            Action<LintRun>[] whole;
            lock (checks) whole = checks.ToArray();
            foreach (var check in whole) check(run);
            if (!typesMayBeElsewhere && Directory.Exists(Assets.ResourcesRoot))
                foreach (var file in Directory.EnumerateFiles(Assets.ResourcesRoot, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                    if (!Assets.IsKnownFile(file))
                        ContentFaults.Report(Display(file), "", "no kind of asset reads this file");
        }
        Assets.ClearCache();
        if (typesMayBeElsewhere) faults.RemoveAll(f => f.Message.StartsWith("unknown type ", StringComparison.Ordinal));
        return faults;
    }

    static string Display(string file) => "assets/" + Path.GetRelativePath(Assets.Root, file).Replace('\\', '/');

    static void CheckScene(string file, LintRun run)
    {
        var display = Display(file);
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ContentFaults.Report(display, "", $"can't be read: {e.Message}"); return; }
        var json = ContentLoader.Parse(text, display);
        if (json is null) return;
        var build = new SceneBuild(json, display);
        build.Step(int.MaxValue);
        var keys = new Dictionary<int, string>();
        foreach (var root in build.Roots)
            Walk(root, root.Name, (o, path) =>
            {
                if (o.SaveKey == 0) return;
                if (keys.TryGetValue(o.SaveKey, out var other)) ContentFaults.Report(display, path, $"save key {o.SaveKey} is also used by {other}");
                else keys[o.SaveKey] = path;
            });
        var scene = new LintedScene(display, file, build.Roots, run);
        foreach (var root in build.Roots)
            foreach (var agent in root.GetAllInChildren<NavAgent>(includeInactive: true))
                scene.CheckStanding(agent.Object, agent.Transform.Position - new System.Numerics.Vector3(0, agent.baseOffset, 0), agent.agentTypeId, "the agent");
        Action<LintedScene>[] own;
        lock (sceneChecks) own = sceneChecks.ToArray();
        foreach (var check in own) check(scene);
        build.Discard();
    }

    static void Walk(SceneObject o, string path, Action<SceneObject, string> visit)
    {
        visit(o, path);
        foreach (var c in o.Transform.Children) Walk(c.Object, path + "/" + c.Object.Name, visit);
    }
}

/// What the checks of one lint run share: state a scene check gathers for a whole-content check to read.
public sealed class LintRun
{
    readonly Dictionary<Type, object> state = new();

    /// The run's one instance of T, made on first use.
    public T State<T>() where T : class, new()
    {
        if (!state.TryGetValue(typeof(T), out var s)) state[typeof(T)] = s = new T();
        return (T)s;
    }
}
