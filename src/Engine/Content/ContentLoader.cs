using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Content;

/// Reads the content files: scenes ("assets/Scenes/<Name>.scene.json": { "objects": [ entries ] }, and
/// "headless": true for a scene that tests drive and a window has nothing to show of),
/// templates ("assets/Resources/**/<Name>.object": one entry) and records ("<Name>.asset":
/// { "type": "<record type>", "values": { ... } }). An object entry has name, tag, layer, active, static,
/// saveKey, position, rotation (Euler degrees or a quaternion), scale, components
/// ({ "type", "enabled", "values" }), children, and optionally a template to copy, whose components the
/// entry's components then change (or add to), with edits of objects below it ({ "path", ... }).
public static class ContentLoader
{
    static readonly HashSet<string> templatesLoading = new();
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, Template> templateRoots = new();

    /// Whether the template at a resource path is being built right now (a template that includes itself).
    internal static bool IsBeingBuilt(string resourcePath)
    {
        var full = Assets.Confine(Assets.ResourcesRoot, resourcePath, quiet: true);
        return full is not null && templatesLoading.Contains(full + ".object");
    }

    /// The template whose dormant root this is, if any.
    internal static Template? TemplateOf(SceneObject root) => templateRoots.TryGetValue(root, out var t) ? t : null;

    /// How deep the JSON of a content file may nest: an object entry with its children list takes two levels,
    /// so this allows objects nested about 250 deep.
    public const int MaxNesting = 512;

    /// Parses a content file; a file that is not JSON, holds more after its top-level value or nests deeper than
    /// MaxNesting is one fault and null.
    internal static JObject? Parse(string text, string displayPath)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = MaxNesting,
        };
        try
        {
            var settings = new JsonLoadSettings
            {
                LineInfoHandling = LineInfoHandling.Load,
                DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
                CommentHandling = CommentHandling.Ignore,
            };
            var token = JToken.ReadFrom(reader, settings);
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException($"more text after the top-level value at line {reader.LineNumber}");
            if (token is JObject o) return o;
            ContentFaults.Report(displayPath, "", "expected a JSON object at the top");
            return null;
        }
        catch (JsonReaderException e) when (reader.Depth >= MaxNesting - 1)
        {
            ContentFaults.Report(displayPath, "", $"nests deeper than {MaxNesting} levels, the most a content file may (line {e.LineNumber})");
            return null;
        }
        catch (JsonException e)
        {
            ContentFaults.Report(displayPath, "", $"not valid JSON: {e.Message}");
            return null;
        }
    }

    internal static Template? LoadTemplate(AssetSource source)
    {
        var entry = Parse(source.ReadText(), source.DisplayPath);
        if (entry is null) return null;
        if (!templatesLoading.Add(source.FilePath))
        {
            ContentFaults.Report(source.DisplayPath, "", "the template includes itself");
            return null;
        }
        try
        {
            var builder = new TreeBuilder(source.DisplayPath, new ContentScope(belowRoot: true));
            if (entry["name"] is null) entry["name"] = source.Name;
            var root = builder.Build(entry, null, "");
            builder.Scope.Roots.Add(root);
            builder.ApplyValues(0, int.MaxValue);
            var template = new Template(root);
            templateRoots.AddOrUpdate(root, template);
            return template;
        }
        finally { templatesLoading.Remove(source.FilePath); }
    }

    internal static RecordAsset? LoadRecord(AssetSource source)
    {
        var o = Parse(source.ReadText(), source.DisplayPath);
        if (o is null) return null;
        foreach (var p in o.Properties())
            if (p.Name is not ("type" or "values")) ContentFaults.Report(source.DisplayPath, p.Name, $"a record file has no {p.Name}");
        var typeName = o["type"]?.Type == JTokenType.String ? (string)o["type"]! : null;
        var type = ContentTypes.Record(typeName, out var problem);
        if (type is null) { ContentFaults.Report(source.DisplayPath, "type", problem!); return null; }
        RecordAsset record;
        try { record = (RecordAsset)Activator.CreateInstance(type, true)!; }
        catch (Exception e) { ContentFaults.Report(source.DisplayPath, "type", $"{type.Name} couldn't be made: {(e.InnerException ?? e).Message}"); return null; }
        record.Name = source.Name;
        if (o["values"] is JToken vs)
        {
            var cx = new ValueContext(source.DisplayPath, new ContentScope(belowRoot: true)) { Place = type.Name };
            if (vs is JObject vo) DesignerValues.Apply(record, vo, cx);
            else cx.Fault(vs, "expected an object of designer values");
        }
        return record;
    }

    /// Sets designer values on an existing component or record from JSON text of field names (tools, presets).
    /// Returns the number of faults.
    public static int ApplyValues(object target, string json, string fileForFaults)
    {
        var o = Parse(json, fileForFaults);
        if (o is null) return 1;
        var cx = new ValueContext(fileForFaults, new ContentScope(belowRoot: true)) { Place = target.GetType().Name };
        if (target is Component c) cx.Scope.Roots.Add(c.Object.Transform.Root.Object);
        DesignerValues.Apply(target, o, cx);
        return cx.Faults;
    }

    /// Builds a template's object tree from JSON text, as a live copy at the root of the active scene
    /// (tools and tests; content uses Assets.Load<Template>).
    public static SceneObject? InstantiateText(string json, string fileForFaults)
    {
        var entry = Parse(json, fileForFaults);
        if (entry is null) return null;
        var builder = new TreeBuilder(fileForFaults, new ContentScope(belowRoot: true));
        var root = builder.Build(entry, null, "");
        builder.Scope.Roots.Add(root);
        builder.ApplyValues(0, int.MaxValue);
        var scene = Runtime.ActiveScene;
        root.Transform.SetSceneRecursive(scene);
        scene.AddRoot(root);
        Runtime.Refresh(root);
        return root;
    }
}

/// One scene file being built, a slice at a time: first the objects root by root, then the values, then
/// placing the roots in the scene and waking them in file order.
internal sealed class SceneBuild
{
    readonly JArray entries;
    readonly TreeBuilder builder;
    int nextRoot, nextValue;

    public SceneBuild(JObject file, string displayPath)
    {
        foreach (var p in file.Properties())
        {
            if (p.Name == "headless") { if (p.Value.Type != JTokenType.Boolean) ContentFaults.Report(displayPath, p.Name, "expected true or false"); }
            else if (p.Name != "objects") ContentFaults.Report(displayPath, p.Name, $"a scene file has no {p.Name}");
        }
        entries = file["objects"] as JArray ?? new JArray();
        if (file["objects"] is not null and not JArray) ContentFaults.Report(displayPath, "objects", "expected a list of objects");
        builder = new TreeBuilder(displayPath, new ContentScope(belowRoot: false));
        foreach (var e in entries) Total += TreeBuilder.Units(e);
    }

    /// Content units (object entries and value sets) in the file, and how many are done.
    public int Total { get; }
    public int Done { get; private set; }
    public int Faults => builder.Faults;
    public IReadOnlyList<SceneObject> Roots => builder.Scope.Roots;

    /// Builds up to about `budget` units; true once everything is built and the values set.
    public bool Step(int budget)
    {
        while (budget > 0 && nextRoot < entries.Count)
        {
            var e = entries[nextRoot++];
            if (e is not JObject eo) { builder.Fault(e, "objects", "expected an object entry"); continue; }
            builder.Scope.Roots.Add(builder.Build(eo, null, ""));
            int units = TreeBuilder.Units(eo);
            units -= CountValueUnits(eo);
            Done += units;
            budget -= units;
        }
        if (nextRoot < entries.Count) return false;
        while (budget > 0 && nextValue < builder.PendingValues)
        {
            int n = builder.ApplyValues(nextValue, Math.Min(budget, 64));
            nextValue += n;
            Done += n;
            budget -= n;
        }
        if (nextValue < builder.PendingValues) return false;
        Done = Total;
        return true;
    }

    static int CountValueUnits(JObject o) => TreeBuilder.Units(o) - CountObjects(o);

    static int CountObjects(JToken? entry)
    {
        if (entry is not JObject o) return 0;
        int n = 1;
        if (o["children"] is JArray ks) foreach (var k in ks) n += CountObjects(k);
        if (o["edits"] is JArray es) foreach (var e in es) n += CountObjects(e) - 1;
        return n;
    }

    /// Puts the roots in the scene, then wakes and enables them root by root in file order; every object is
    /// active in the hierarchy before the first wake, so wakes find each other.
    public void Activate(Scene.Scene scene)
    {
        foreach (var root in builder.Scope.Roots)
        {
            root.Transform.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
        var roots = builder.Scope.Roots.ToArray();
        Runtime.Refresh(roots);
        foreach (var root in roots) Scenes.NotifyPlaced(root);
    }

    /// Throws the built objects away without waking them (the lint's check).
    public void Discard()
    {
        foreach (var root in builder.Scope.Roots) Runtime.DestroyNow(root);
    }
}
