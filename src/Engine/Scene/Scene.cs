namespace Fallow.Engine.Scene;

/// A loaded scene: its name, its content path and its root objects in order.
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, string path) { Name = name; Path = path; }

    /// The scene's name ("TestLevel1").
    public string Name { get; }
    /// The scene's content path ("assets/Scenes/TestLevel1.scene.json"); empty for scenes made in code.
    public string Path { get; }
    /// Whether the scene is loaded (false once unloaded).
    public bool IsLoaded { get; internal set; } = true;
    /// Whether this is the keep-across-loads scene that holds kept objects.
    public bool IsKeptScene { get; internal set; }

    /// Root objects in order (hidden objects included).
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);
    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// Every object of the scene in depth-first pre-order.
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.Object;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    public override string ToString() => Name;
}
