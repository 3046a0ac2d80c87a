using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Content;

/// Loads every scene, template and asset under the assets folder without waking anything and returns the
/// faults: unknown types, fields, references and hooks, malformed values, files no kind reads, stored asset
/// paths that name nothing, save keys used twice in a scene. Include the assemblies whose types content
/// names (ContentTypes.Include) before running it.
public static class ContentLint
{
    /// With typesMayBeElsewhere, types the included assemblies don't know and files no registered kind reads
    /// are left to a lint that includes them (the engine's own tests run without the game).
    public static List<ContentFault> Run(bool typesMayBeElsewhere = false)
    {
        var faults = new List<ContentFault>();
        Assets.ClearCache();
        using (ContentFaults.Collect(faults))
        {
            var scenes = Path.Combine(Assets.Root, "Scenes");
            if (Directory.Exists(scenes))
                foreach (var file in Directory.EnumerateFiles(scenes, "*.scene.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                    CheckScene(file);
            Assets.LoadEverything();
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

    static void CheckScene(string file)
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
        build.Discard();
    }

    static void Walk(SceneObject o, string path, Action<SceneObject, string> visit)
    {
        visit(o, path);
        foreach (var c in o.Transform.Children) Walk(c.Object, path + "/" + c.Object.Name, visit);
    }
}
