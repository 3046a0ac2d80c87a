namespace Fallow.Engine.Scene;

/// A loaded scene: its name, its content path and its root objects in order.
public sealed class Scene
{
    internal readonly RootList roots = new();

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

    internal void AddRoot(SceneObject o) => roots.Add(o);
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

/// A scene's roots in order. Each root knows its place, so adding and removing one costs no search (pooled
/// effects leave and join the roots many times a frame); a removal leaves a hole that the next read closes.
internal sealed class RootList : IReadOnlyList<SceneObject>
{
    SceneObject?[] items = new SceneObject?[16];
    int count;        // used slots, holes included
    int holes;

    public bool Contains(SceneObject o) => ReferenceEquals(o.rootOf, this);

    /// Appends the object unless it is already a root here (a root of another list leaves that one).
    public void Add(SceneObject o)
    {
        if (Contains(o)) return;
        if (o.rootOf is { } other) other.Remove(o);
        if (count == items.Length)
        {
            // the holes are closed where that frees a quarter or more: the list grows only at a new high of live roots
            // (pooled effects leave holes as fast as they come back)
            if (holes >= count / 4) Compact();
            else Array.Resize(ref items, count * 2);
        }
        items[count] = o;
        o.rootOf = this;
        o.rootSlot = count++;
    }

    public bool Remove(SceneObject o)
    {
        if (!Contains(o)) return false;
        int at = o.rootSlot;
        items[at] = null;
        o.rootOf = null;
        o.rootSlot = -1;
        if (at == count - 1) count--;
        else holes++;
        return true;
    }

    public int IndexOf(SceneObject o)
    {
        if (!Contains(o)) return -1;
        Compact();
        return o.rootSlot;
    }

    public void Insert(int index, SceneObject o)
    {
        Remove(o);
        Compact();
        index = Math.Clamp(index, 0, count);
        if (count == items.Length) Array.Resize(ref items, count * 2);
        Array.Copy(items, index, items, index + 1, count - index);
        items[index] = o;
        count++;
        o.rootOf = this;
        for (int i = index; i < count; i++) items[i]!.rootSlot = i;
    }

    public int Count { get { Compact(); return count; } }

    public SceneObject this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    public SceneObject[] ToArray()
    {
        Compact();
        var a = new SceneObject[count];
        Array.Copy(items, a, count);
        return a;
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var o = items[r];
            if (o is null) continue;
            items[w] = o;
            o.rootSlot = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// Walks the roots by index, as a list's walk does.
    public struct Enumerator : IEnumerator<SceneObject>
    {
        readonly RootList list;
        int index;
        SceneObject? current;

        internal Enumerator(RootList list) { this.list = list; index = 0; current = null; }

        public bool MoveNext()
        {
            if (index < list.Count) { current = list[index++]; return true; }
            current = null;
            return false;
        }

        public readonly SceneObject Current => current!;
        readonly object System.Collections.IEnumerator.Current => Current;
        public void Reset() { index = 0; current = null; }
        public readonly void Dispose() { }
    }
}
