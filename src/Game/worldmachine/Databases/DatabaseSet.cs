using Newtonsoft.Json;

namespace Fallow.Game;

/// A set of values kept in the order they were added; no two members are equal (texts compare ordinally).
public abstract class DatabaseSet<T> : WorldMachineDatabaseVariable, ICountProvider
{
    [JsonProperty("set")] public List<T> set = new();

    public bool Contains(T v) => set.Contains(v);

    public void Add(T v) { if (!set.Contains(v)) set.Add(v); }

    public void Remove(T v) => set.Remove(v);

    [JsonIgnore] public virtual int Count => set.Count;

    public T this[int index] => set[index];
}
