/*
 * Turns JSON entries into dormant object trees, the way a content file becomes a scene or
 * template. Build makes one object, from a template copy or from scratch, links it under its
 * parent and hands the entry to ApplyEntry, which calls Build again for children and itself for
 * edits. AddComponent finds or creates components and queues their designer values in the pending
 * list. The caller runs ApplyValues only once the whole tree is built. Both passes share one
 * ValueContext, which holds the place named in fault messages and the fault count.
 */
using System.Numerics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Content;

/// Builds object trees from content entries in two passes: first every object and component (unwoken,
/// in no loaded scene), then the designer values, so references by path find whatever the file holds.
/// Faults are reported one line each; what can be built is built.
internal sealed class TreeBuilder
{
    readonly ValueContext cx;
    readonly List<(Component Component, JObject Values, string Place)> pending = new();

    /// <summary>
    /// "path" is absent because only an edit may carry it, and ApplyEntry skips it there before
    /// checking this set.
    /// </summary>
    static readonly HashSet<string> objectKeys = new()
    {
        "name", "tag", "layer", "active", "static", "saveKey", "position", "rotation", "scale",
        "template", "components", "children", "edits",
    };
    static readonly HashSet<string> componentKeys = new() { "type", "enabled", "values", "index", "add" };

    public TreeBuilder(string file, ContentScope scope) => cx = new ValueContext(file, scope);

    public ContentScope Scope => cx.Scope;
    public string File => cx.File;
    public int Faults => cx.Faults;
    /// <summary>
    /// Counts the value sets queued so far, not those left: ApplyValues doesn't shrink the list.
    /// </summary>
    public int PendingValues => pending.Count;

    public void Fault(JToken? at, string place, string message)
    {
        // The place is put back afterwards, so a fault reported under another place doesn't
        // relabel those that follow.
        var keep = cx.Place;
        cx.Place = place;
        cx.Fault(at, message);
        cx.Place = keep;
    }

    /// Builds the object of an entry and everything below it, under a parent or unplaced.
    public SceneObject Build(JObject entry, Transform? parent, string parentPath)
    {
        // A name of the wrong type counts as missing here; ApplyEntry reports it when it reaches
        // that property.
        string? name = entry["name"]?.Type == JTokenType.String ? (string)entry["name"]! : null;
        // until a template gives the name, faults name the entry after its template's file
        var templateName = entry["template"]?.Type == JTokenType.String ? ((string)entry["template"]!).Split('/')[^1] : null;
        string path = Join(parentPath, name ?? templateName ?? "Object");
        SceneObject? obj = null;
        bool fromTemplate = false;
        if (entry["template"] is JToken tt)
        {
            if (tt.Type != JTokenType.String) Fault(tt, path, "expected a template resource path");
            else
            {
                var template = Assets.Load<Template>((string)tt!);
                if (template is null) Fault(tt, path, ContentLoader.IsBeingBuilt((string)tt!) ? $"template {(string)tt!} includes itself" : $"no template at {(string)tt!}");
                else
                {
                    // The later steps change this object, so they must work on a copy and leave
                    // the template's own tree as it was.
                    obj = Cloning.CopyUnplaced(template.Root);
                    fromTemplate = true;
                    name ??= template.Root.Name;
                }
            }
        }
        name ??= "Object";
        // Joined again because the name may now come from the template's root rather than from its
        // file name.
        path = Join(parentPath, name);
        obj ??= new SceneObject(name, unplaced: true);
        obj.Name = name;
        // Linked before the entry is applied, so children built below already hang from a placed
        // parent, and the pose values are set as local ones.
        if (parent is not null) { obj.Transform.LinkUnder(parent); parent.ShapeChanged(); }
        ApplyEntry(obj, entry, fromTemplate, path, isEdit: false);
        return obj;
    }

    void ApplyEntry(SceneObject obj, JObject entry, bool fromTemplate, string path, bool isEdit)
    {
        // Properties take effect in file order, so edits see the tree as the properties before
        // them left it.
        foreach (var p in entry.Properties())
        {
            if (isEdit && p.Name == "path") continue;
            if (!objectKeys.Contains(p.Name) || (isEdit && p.Name is "template" or "edits"))
            { Fault(p, path, $"an object entry has no {p.Name}"); continue; }
            switch (p.Name)
            {
                case "name":
                    // Outside an edit Build has already set the name, so only an edit renames
                    // here.
                    if (p.Value.Type != JTokenType.String) Fault(p.Value, path, "expected a name");
                    else if (isEdit) obj.Name = (string)p.Value!;
                    break;
                case "tag":
                    if (p.Value.Type == JTokenType.String) obj.Tag = (string)p.Value!; else Fault(p.Value, path, "expected a tag name");
                    break;
                case "layer":
                    // Read as long so that a number too big for int, such as 3000000000, fails the
                    // range check and is reported before the narrowing cast.
                    if (p.Value.Type == JTokenType.Integer && (long)p.Value is >= 0 and <= 31) obj.Layer = (int)p.Value;
                    else Fault(p.Value, path, "expected a layer from 0 to 31");
                    break;
                case "active":
                    if (p.Value.Type == JTokenType.Boolean) obj.activeSelf = (bool)p.Value; else Fault(p.Value, path, "expected true or false");
                    break;
                case "static":
                    if (p.Value.Type == JTokenType.Boolean) obj.IsStatic = (bool)p.Value; else Fault(p.Value, path, "expected true or false");
                    break;
                case "saveKey":
                    if (p.Value.Type == JTokenType.Integer && (long)p.Value is >= 0 and <= int.MaxValue) obj.SaveKey = (int)p.Value;
                    else Fault(p.Value, path, "expected a save key number from 0");
                    break;
                case "position":
                    // DesignerValues reports through the context itself rather than through Fault,
                    // so the place has to be set first.
                    cx.Place = path;
                    if (DesignerValues.Floats(p.Value, 3, 3, cx, out var pos)) obj.Transform.LocalPosition = new Vector3(pos[0], pos[1], pos[2]);
                    break;
                case "rotation":
                    cx.Place = path;
                    if (DesignerValues.ReadRotation(p.Value, cx, out var rot)) obj.Transform.LocalRotation = (Quaternion)rot!;
                    break;
                case "scale":
                    cx.Place = path;
                    if (DesignerValues.Floats(p.Value, 3, 3, cx, out var sc)) obj.Transform.LocalScale = new Vector3(sc[0], sc[1], sc[2]);
                    break;
                case "components":
                    if (p.Value is not JArray comps) { Fault(p.Value, path, "expected a list of components"); break; }
                    foreach (var c in comps)
                    {
                        if (c is JObject co) AddComponent(obj, co, fromTemplate, path);
                        else Fault(c, path, "expected a component entry");
                    }
                    break;
                case "children":
                    if (p.Value is not JArray kids) { Fault(p.Value, path, "expected a list of objects"); break; }
                    foreach (var k in kids)
                    {
                        // Always builds a new child, even under a template copy; changing a child
                        // the template already has takes an edit.
                        if (k is JObject ko) Build(ko, obj.Transform, path);
                        else Fault(k, path, "expected an object entry");
                    }
                    break;
                case "edits":
                    if (!fromTemplate) { Fault(p, path, "edits need a template"); break; }
                    if (p.Value is not JArray edits) { Fault(p.Value, path, "expected a list of edits"); break; }
                    // A scope of its own, holding just this copy, so edit paths are resolved
                    // against it and not against the file's scope.
                    var below = new ContentScope(belowRoot: true);
                    below.Roots.Add(obj);
                    foreach (var e in edits)
                    {
                        if (e is not JObject eo || eo["path"]?.Type != JTokenType.String) { Fault(e, path, "an edit needs a \"path\" below the template"); continue; }
                        var at = below.Resolve((string)eo["path"]!, out var problem);
                        if (at is null) { Fault(eo["path"], path, problem!); continue; }
                        // Passing fromTemplate lets component entries match what the copy already
                        // has. Edits are refused inside an edit, so they don't nest.
                        ApplyEntry(at, eo, fromTemplate: true, Join(path, (string)eo["path"]!), isEdit: true);
                    }
                    break;
            }
        }
    }

    void AddComponent(SceneObject obj, JObject entry, bool mayMatch, string path)
    {
        // An unknown key is reported, but the rest of the entry still applies.
        foreach (var p in entry.Properties())
            if (!componentKeys.Contains(p.Name)) Fault(p, path, $"a component entry has no {p.Name}");
        var typeName = entry["type"]?.Type == JTokenType.String ? (string)entry["type"]! : null;
        var type = ContentTypes.Component(typeName, out var problem);
        if (type is null) { Fault(entry["type"] ?? entry, path, problem!); return; }
        string place = $"{path} > {type.Name}";

        Component? comp = null;
        bool add = entry["add"]?.Type == JTokenType.Boolean && (bool)entry["add"]!;
        if (mayMatch && !add)
        {
            // The index counts only components of exactly this type, not subclasses: with index 1
            // the first match is passed over and the second taken. If there are too few, comp
            // stays null and a new one is made below.
            int index = entry["index"]?.Type == JTokenType.Integer ? (int)entry["index"]! : 0;
            int n = 0;
            foreach (var c in obj.Components)
                if (c.GetType() == type && n++ == index) { comp = c; break; }
        }
        if (comp is null)
        {
            // Passing true admits non-public constructors. An exception thrown by the constructor
            // arrives wrapped, hence the inner message.
            try { comp = (Component)Activator.CreateInstance(type, true)!; }
            catch (Exception e) { Fault(entry["type"], path, $"{type.Name} couldn't be made: {(e.InnerException ?? e).Message}"); return; }
            obj.AddUnwoken(comp);
        }
        if (entry["enabled"] is JToken en)
        {
            if (en.Type != JTokenType.Boolean) Fault(en, place, "expected true or false");
            else if (comp is Behaviour b) b.SetEnabledQuietly((bool)en);
            else Fault(en, place, $"{type.Name} has no enabled flag");
        }
        if (entry["values"] is JToken vs)
        {
            if (vs is JObject vo) pending.Add((comp, vo, place));
            else Fault(vs, place, "expected an object of designer values");
        }
    }

    /// Sets the designer values waiting from the first pass, from index `from`, at most `count` of them.
    public int ApplyValues(int from, int count)
    {
        // With 10 sets queued, from 8 and count 5 give end 10 and a result of 2. The caller moves
        // from forward itself and keeps it between 0 and PendingValues; repeating a range applies
        // it again.
        int end = Math.Min(pending.Count, from + count);
        for (int i = from; i < end; i++)
        {
            var (comp, values, place) = pending[i];
            cx.Place = place;
            DesignerValues.Apply(comp, values, cx);
        }
        cx.Place = "";
        return end - from;
    }

    /// The number of object entries and value sets in an entry tree (for load progress).
    public static int Units(JToken? entry)
    {
        if (entry is not JObject o) return 0;
        int n = 1;
        if (o["components"] is JArray cs) n += cs.Count(c => c is JObject co && co["values"] is JObject);
        if (o["children"] is JArray ks) foreach (var k in ks) n += Units(k);
        // An edit changes an existing object, so its own unit is taken off, while its value sets
        // and new children still count: an edit with one value set adds 1.
        if (o["edits"] is JArray es) foreach (var e in es) n += Units(e) - 1;
        return n;
    }

    /// <summary>
    /// An empty parent adds no slash: "" and "Door" give "Door", "House" and "Door" give
    /// "House/Door".
    /// </summary>
    static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}
