using Fallow.Engine.Scene;

namespace Fallow.Engine.Content;

/// How object paths in one content file resolve. In a scene a path starts at a root object's name
/// ("Door/Frame"); in a template it starts below the template's root ("Frame"; "" is the root itself).
internal sealed class ContentScope
{
    public readonly List<SceneObject> Roots = new();
    public readonly bool BelowRoot;

    public ContentScope(bool belowRoot) => BelowRoot = belowRoot;

    public SceneObject? Resolve(string? path, out string? problem)
    {
        problem = null;
        var parts = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1 && parts[0] == ".") parts = Array.Empty<string>();
        SceneObject? at;
        int i = 0;
        if (BelowRoot)
        {
            at = Roots.Count > 0 ? Roots[0] : null;
            if (at is null) { problem = "nothing to refer to yet"; return null; }
        }
        else
        {
            if (parts.Length == 0) { problem = "empty object path"; return null; }
            at = One(Roots, parts[0], path!, out problem);
            i = 1;
        }
        for (; i < parts.Length && at is not null; i++)
        {
            var kids = at.Transform.Children.Select(t => t.Object).ToList();
            at = One(kids, parts[i], path!, out problem);
        }
        return at;
    }

    static SceneObject? One(List<SceneObject> among, string name, string path, out string? problem)
    {
        problem = null;
        SceneObject? found = null;
        foreach (var o in among)
        {
            if (o.Name != name) continue;
            if (found is not null) { problem = $"object path {path} is ambiguous: more than one {name}"; return null; }
            found = o;
        }
        if (found is null) problem = $"no object at path {path}";
        return found;
    }

    /// The path of an object in this scope (for the writer), or null when it lies outside.
    public string? PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (BelowRoot && Roots.Count > 0 && ReferenceEquals(t.Object, Roots[0])) { names.Reverse(); return string.Join('/', names); }
            names.Add(t.Object.Name);
            if (t.Parent is null && !BelowRoot && Roots.Contains(t.Object)) { names.Reverse(); return string.Join('/', names); }
        }
        return null;
    }
}
