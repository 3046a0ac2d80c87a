using System.Buffers;

namespace Fallow.Game;

/// The subscribers of an event in the order they came, as a multicast delegate keeps them, for events that
/// many objects join and leave in play (every character, every loot box): one subscribing adds to the list in
/// place of copying all the others.
class Listeners<T> where T : Delegate
{
    private protected readonly List<T> list = new();

    public int Count => list.Count;

    public T this[int index] => list[index];

    public void Clear() => list.Clear();

    public void Add(T? value)
    {
        if (value is null) return;
        if (value.HasSingleTarget) { list.Add(value); return; }
        foreach (T d in value.GetInvocationList()) list.Add(d);
    }

    /// Room for that many more single listeners than there are now.
    public void MakeRoom(int more) => list.EnsureCapacity(list.Count + more);

    /// As a delegate's removal: the last run of the value's listeners in order goes.
    public void Remove(T? value)
    {
        if (value is null) return;
        if (value.HasSingleTarget)
        {
            int at = list.LastIndexOf(value);
            if (at >= 0) list.RemoveAt(at);
            return;
        }
        var run = value.GetInvocationList();
        for (int start = list.Count - run.Length; start >= 0; start--)
        {
            int i = 0;
            while (i < run.Length && list[start + i].Equals(run[i])) i++;
            if (i < run.Length) continue;
            list.RemoveRange(start, run.Length);
            return;
        }
    }

}

/// Listeners of an event without arguments, which calls them.
sealed class Listeners : Listeners<Action>
{
    /// Calls the listeners there are now, in the order they came (one that subscribes during the call waits for
    /// the next), each through `each` when given, as a guard.
    public void Raise(Action<Action>? each = null)
    {
        int n = list.Count;
        if (n == 0) return;
        var calls = ArrayPool<Action>.Shared.Rent(n);
        list.CopyTo(calls);
        try
        {
            for (int i = 0; i < n; i++)
                if (each is null) calls[i]();
                else each(calls[i]);
        }
        finally
        {
            Array.Clear(calls, 0, n);
            ArrayPool<Action>.Shared.Return(calls);
        }
    }
}
