using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// The spare copies of a pooled effect: taken last in, first out, each held at most once however often it is
/// handed back, and copies destroyed meanwhile dropped when met. Which copies are held is a set, so handing one
/// back needs no search of the spares.
public sealed class SparePool<T> where T : Component
{
    readonly List<T> spares;
    readonly HashSet<T> held;
    // The copies Fill made that are still there, spare or in use.
    readonly List<T> filled = new();

    public SparePool() : this(0) { }

    /// Room for that many spares before the pool's lists grow.
    public SparePool(int capacity)
    {
        spares = new List<T>(capacity);
        held = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
    }

    /// Spare copies held that are still there.
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var copy in spares) if (copy != null) n++;
            return n;
        }
    }

    /// The last spare copy still there, taken out of the pool; none when no live copy is left.
    public T? Take()
    {
        while (spares.Count > 0)
        {
            var last = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            held.Remove(last);
            if (last != null) return last;
        }
        return null;
    }

    /// Holds a copy as spare; false when it is held already.
    public bool Put(T copy)
    {
        if (!held.Add(copy)) return false;
        spares.Add(copy);
        return true;
    }

    /// Makes spare copies until `count` of those it made this way are still there, spare or in use, so that
    /// a pool filled before play makes none in play; stops early when `make` gives none.
    public void Fill(int count, Func<T?> make)
    {
        for (int i = filled.Count - 1; i >= 0; i--)
            if (filled[i] == null) filled.RemoveAt(i);
        while (filled.Count < count)
        {
            var copy = make();
            if (copy == null) return;
            filled.Add(copy!);
            Put(copy!);
        }
    }

    /// Spare copies held, destroyed ones included.
    internal int HeldCount => spares.Count;

    /// Destroys every spare copy still there and empties the pool.
    public void Clear()
    {
        foreach (var copy in spares)
            if (copy != null) EngineObject.Destroy(copy.Object);
        spares.Clear();
        held.Clear();
    }
}
