/*
 * Finds the objects in each scene that need a save key and writes the missing numbers into the
 * scene's text. Run goes through the files and hands each text to Number, which parses it with
 * line positions and lets Walk collect the numbers in use and the needs. Numbers are given out
 * only after the whole scene has been walked, since a later object may already hold a low one.
 * Each need then becomes a text insertion at a position from the parsed tree, and the result is
 * parsed again before it is returned. Numbers are unique within one scene, not across scenes.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Tools.SaveKeys;

/// Hands out save-key numbers in scene files: every object that carries a SaveKey component (itself, through
/// its template, or through an edit) and has no number gets the lowest number from 1 up that the scene does
/// not use yet (0 in a scene file means "no number"). Objects inside a placed template get theirs through an
/// edit of the placement, so two placements never share one. Numbers already given are never changed: saves
/// name objects by them. The text is changed only where a number goes in, so the file keeps its layout.
public static class SaveKeyNumbering
{
    public sealed record Change(string File, string Place, int Number);
    public sealed record Problem(string File, string Place, string Message);

    /// <summary>
    /// Offset counts in the text as it was before any insertion.
    /// </summary>
    sealed record Insertion(int Offset, int Order, string Text);

    /// <summary>
    /// Either Entry is set, or Placement and EditPath together; this decides which kind of
    /// insertion is made. Number stays 0 until the walk is over.
    /// </summary>
    sealed record Need(string Place, int Order)
    {
        public JObject? Entry { get; init; }         // an entry or edit that needs its own "saveKey"
        public JObject? Placement { get; init; }     // a template placement that needs a new edit
        public string? EditPath { get; init; }
        public int Number { get; set; }
    }

    /// Numbers every scene under assetsRoot/Scenes; with write, changed files are saved (atomically).
    public static (List<Change> Changes, List<Problem> Problems) Run(string assetsRoot, bool write)
    {
        var changes = new List<Change>();
        var problems = new List<Problem>();
        string scenes = Path.Combine(assetsRoot, "Scenes");
        if (!Directory.Exists(scenes)) return (changes, problems);
        // Sorted by ordinal so that the reports come in the same order on every machine.
        foreach (var file in Directory.EnumerateFiles(scenes, "*.scene.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            string display = "assets/" + Path.GetRelativePath(assetsRoot, file).Replace('\\', '/');
            string text = File.ReadAllText(file);
            string? numbered = Number(text, display, path => ReadTemplate(assetsRoot, path), changes, problems);
            // Without write the numbering still runs in full, so a check lists the same changes;
            // null or unchanged text leaves the file untouched.
            if (write && numbered is not null && numbered != text) WriteAtomically(file, numbered);
        }
        return (changes, problems);
    }

    /// The scene text with numbers for every keyed object that has none, or null when the file can't be
    /// read as a scene. Changes and problems are added to the lists.
    public static string? Number(string text, string display, Func<string, JObject?> template, List<Change> changes, List<Problem> problems)
    {
        JObject scene;
        try { scene = Parse(text); }
        catch (JsonException e) { problems.Add(new Problem(display, "", "not JSON: " + e.Message)); return null; }
        if (scene["objects"] is not JArray objects) { problems.Add(new Problem(display, "", "a scene needs an \"objects\" list")); return null; }

        var used = new Dictionary<int, string>();
        var needs = new List<Need>();
        int order = 0;
        foreach (var entry in objects.OfType<JObject>()) Walk(entry, Name(entry), display, template, used, needs, problems, ref order);

        int next = 1;
        // Needs are served in walk order, and next never has to go back because used only grows.
        // With 1 and 3 taken, three needs get 2, 4 and 5.
        foreach (var need in needs)
        {
            while (used.ContainsKey(next)) next++;
            need.Number = next;
            used[next] = need.Place;
            changes.Add(new Change(display, need.Place, next));
        }
        if (needs.Count == 0) return text;

        var lines = LineStarts(text);
        var insertions = new List<Insertion>();
        foreach (var need in needs.Where(n => n.Entry is not null))
            insertions.Add(KeyInsertion(text, lines, need.Entry!, need.Number, need.Order));
        // All new edits of one placement go in as a single insertion; separate ones would each add
        // their own "edits" property.
        foreach (var group in needs.Where(n => n.Placement is not null).GroupBy(n => n.Placement!))
            insertions.Add(EditInsertion(text, lines, group.Key, group.ToList()));

        var result = new System.Text.StringBuilder(text);
        // Works from the end of the text backwards, so an insertion never shifts an offset still
        // to be used. At equal offsets the higher order goes in first and so ends up behind the
        // lower.
        foreach (var ins in insertions.OrderByDescending(i => i.Offset).ThenByDescending(i => i.Order))
            result.Insert(ins.Offset, ins.Text);
        string numbered = result.ToString();
        try { Parse(numbered); }
        catch (JsonException e)
        {
            problems.Add(new Problem(display, "", "numbering would break the file, left as it was: " + e.Message));
            // Returning the input text makes Run see no difference and skip the write.
            return text;
        }
        return numbered;
    }

    /// <summary>
    /// Visits an entry, then the inside of its template, then its children, depth first. The shared
    /// order counter records that sequence over the whole scene.
    /// </summary>
    static void Walk(JObject entry, string place, string display, Func<string, JObject?> template, Dictionary<int, string> used,
                     List<Need> needs, List<Problem> problems, ref int order)
    {
        bool keyed = HasSaveKey(entry);
        JObject? root = null;
        if (entry["template"] is JValue { Type: JTokenType.String } t)
        {
            root = template((string)t!);
            // With the template missing, the entry's own components still count, but nothing
            // inside the template can be numbered.
            if (root is null) problems.Add(new Problem(display, place, $"template {(string)t!} not found"));
            else keyed |= HasSaveKey(root);
        }
        Claim(entry, place, display, used, problems);
        if (keyed && !HasNumber(entry)) needs.Add(new Need(place, order++) { Entry = entry });

        if (root is not null)
        {
            var edits = (entry["edits"] as JArray)?.OfType<JObject>().ToList() ?? new List<JObject>();
            // Edits claim their numbers even when their path matches nothing in the template, so
            // such a number isn't handed out again.
            foreach (var edit in edits) Claim(edit, place + "/" + (string?)edit["path"], display, used, problems);
            var inner = new List<string>();
            Collect(root, "", template, inner, 0);
            // Joins the keyed paths of the template with those where an edit adds the component;
            // Distinct keeps a path found both ways from getting two numbers.
            foreach (var path in inner.Concat(edits.Where(HasSaveKey).Select(e => (string?)e["path"] ?? "")).Distinct())
            {
                if (path.Length == 0) continue;
                var edit = edits.FirstOrDefault(e => (string?)e["path"] == path);
                // For a placement "Shed" whose template has a keyed "Door" and no edit for it, the
                // need is placed at "Shed/Door" with the edit path "Door". An existing edit
                // without a number receives it directly instead.
                if (edit is null) needs.Add(new Need(place + "/" + path, order++) { Placement = entry, EditPath = path });
                else if (!HasNumber(edit)) needs.Add(new Need(place + "/" + path, order++) { Entry = edit });
            }
        }
        if (entry["children"] is JArray children)
            foreach (var child in children.OfType<JObject>()) Walk(child, place + "/" + Name(child), display, template, used, needs, problems, ref order);
    }

    // Paths below a template's root of the objects that carry a SaveKey, nested templates included.
    static void Collect(JObject entry, string path, Func<string, JObject?> template, List<string> into, int depth)
    {
        // Ends the recursion for templates that contain themselves, directly or in a circle.
        if (depth > 16) return;
        // The root has an empty path and is left out, because its key belongs to the entry that
        // places the template.
        if (path.Length > 0 && HasSaveKey(entry)) into.Add(path);
        if (entry["template"] is JValue { Type: JTokenType.String } t && template((string)t!) is { } nested)
        {
            var sub = new List<string>();
            Collect(nested, "", template, sub, depth + 1);
            // Paths from a nested template are relative to its root, so "Lock" inside a template
            // placed at "Door" becomes "Door/Lock".
            foreach (var p in sub) into.Add(path.Length == 0 ? p : path + "/" + p);
            // The nested root is the object at this path itself. The path may be added twice,
            // which Walk's Distinct evens out.
            if (path.Length > 0 && HasSaveKey(nested)) into.Add(path);
        }
        if (entry["children"] is JArray children)
            foreach (var child in children.OfType<JObject>())
                Collect(child, path.Length == 0 ? Name(child) : path + "/" + Name(child), template, into, depth + 1);
    }

    static void Claim(JObject o, string place, string display, Dictionary<int, string> used, List<Problem> problems)
    {
        if (!HasNumber(o)) return;
        int n = (int)o["saveKey"]!;
        // The first holder in walk order keeps the number and the later one is reported; neither
        // is changed.
        if (used.TryGetValue(n, out var other)) problems.Add(new Problem(display, place, $"save key {n} is also used by {other}"));
        else used[n] = place;
    }

    /// <summary>
    /// Accepts integers from 1 to int.MaxValue only, which Claim's cast to int relies on.
    /// </summary>
    static bool HasNumber(JObject o) => o["saveKey"] is JValue { Type: JTokenType.Integer } v && (long)v >= 1 && (long)v <= int.MaxValue;

    /// <summary>
    /// Matches the bare type name or one with a namespace: "Some.SaveKey" counts, "MySaveKey"
    /// doesn't.
    /// </summary>
    static bool HasSaveKey(JObject entry)
        => entry["components"] is JArray cs && cs.OfType<JObject>().Any(c => c["type"] is JValue { Type: JTokenType.String } t
            && ((string)t! == "SaveKey" || ((string)t!).EndsWith(".SaveKey", StringComparison.Ordinal)));

    static string Name(JObject entry) => (string?)entry["name"] ?? "Object";

    // ---- text positions

    static Insertion KeyInsertion(string text, int[] lines, JObject o, int number, int order)
    {
        // Entries are marked by "name" and edits by "path"; the number follows that value, as in
        // "name": "Gate", "saveKey": 4.
        var after = o.Property("name") ?? o.Property("path");
        if (after is not null) return new Insertion(End(lines, after.Value), order, $", \"saveKey\": {number}");
        int open = End(lines, o);   // just after the opening brace
        // In an empty object a trailing comma would have nothing after it, so the comma is written
        // only when other properties follow.
        bool empty = !o.HasValues;
        return new Insertion(open, order, empty ? $" \"saveKey\": {number} " : $" \"saveKey\": {number},");
    }

    static Insertion EditInsertion(string text, int[] lines, JObject placement, List<Need> needs)
    {
        // JsonConvert.ToString adds the quotes and escapes the path, so a quote or backslash in an
        // object's name keeps the JSON valid.
        string edits = string.Join(", ", needs.Select(n => $"{{ \"path\": {JsonConvert.ToString(n.EditPath)}, \"saveKey\": {n.Number} }}"));
        int order = needs[0].Order;
        // New edits go in front of the existing ones, right after the opening bracket.
        if (placement["edits"] is JArray list)
            return new Insertion(End(lines, list), order, list.Count == 0 ? $" {edits} " : $" {edits},");
        // The template property is there, because Walk sets Placement only after loading the
        // entry's template.
        return new Insertion(End(lines, placement.Property("template")!.Value), order, $", \"edits\": [ {edits} ]");
    }

    // The offset just after the token that starts the node (a value, or the opening bracket of a container).
    static int End(int[] lines, JToken node)
    {
        var info = (IJsonLineInfo)node;
        // Line numbers count from 1, and the position is the number of characters read on that
        // line. A line starting at offset 40 with position 12 gives 52.
        return lines[info.LineNumber - 1] + info.LinePosition;
    }

    static int[] LineStarts(string text)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') starts.Add(i + 1);
        return starts.ToArray();
    }

    static JObject Parse(string text)
    {
        // Date parsing is off so that text looking like a date stays a string.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, CommentHandling = CommentHandling.Ignore });
        // JsonReaderException is a JsonException, so callers handle a wrong top-level value the
        // same way as broken JSON.
        return token as JObject ?? throw new JsonReaderException("a scene file holds one JSON object");
    }

    static JObject? ReadTemplate(string assetsRoot, string path)
    {
        // A template may be named by its full assets path or relative to Resources, with or
        // without the extension; "assets/Resources/AI/Dog.object" and "AI/Dog" give the same file.
        string relative = path.StartsWith("assets/Resources/", StringComparison.Ordinal) ? path["assets/Resources/".Length..] : path;
        if (relative.EndsWith(".object", StringComparison.Ordinal)) relative = relative[..^".object".Length];
        string root = Path.GetFullPath(Path.Combine(assetsRoot, "Resources"));
        string file = Path.GetFullPath(Path.Combine(root, relative + ".object"));
        // A path that leads out of Resources counts as not found; the added separator keeps a
        // sibling folder such as "ResourcesOld" from matching.
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file)) return null;
        // A template that isn't valid JSON also gives null, so Walk reports it as not found.
        try { return Parse(File.ReadAllText(file)); }
        catch (JsonException) { return null; }
    }

    static void WriteAtomically(string file, string text)
    {
        // The temporary file lies beside the scene, so the move stays on one volume and the scene
        // is replaced only once the new text is fully written.
        string temp = file + ".tmp";
        File.WriteAllText(temp, text, new System.Text.UTF8Encoding(false));
        File.Move(temp, file, overwrite: true);
    }
}
