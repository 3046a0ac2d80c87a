using System.Collections;

namespace Fallow.Game.WorldMachine;

/// A map the field serialiser can store: before storing, its entries are copied into the key and value lists;
/// after restoring, the map is rebuilt from them.
public class SerializableDictionary<K, V> : IStoreNotices, IEnumerable<KeyValuePair<K, V>> where K : notnull
{
    [Engine.Scene.Transient] public Dictionary<K, V> dictionary = new();
    public List<K> keys = new();
    public List<V> values = new();

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var (k, v) in dictionary) { keys.Add(k); values.Add(v); }
    }

    public void OnAfterDeserialize()
    {
        dictionary = new Dictionary<K, V>(keys.Count);
        for (int i = 0; i < keys.Count; i++) dictionary.Add(keys[i], i < values.Count ? values[i] : default!);
    }

    public V this[K key] { get => dictionary[key]; set => dictionary[key] = value; }
    public bool TryGetValue(K key, out V value) => dictionary.TryGetValue(key, out value!);
    public void Add(K key, V value) => dictionary.Add(key, value);
    public void Clear() => dictionary.Clear();
    public Dictionary<K, V>.ValueCollection Values => dictionary.Values;
    public Dictionary<K, V>.KeyCollection Keys => dictionary.Keys;
    public int Count => dictionary.Count;
    public bool ContainsKey(K key) => dictionary.ContainsKey(key);
    public bool ContainsValue(V value) => dictionary.ContainsValue(value);
    public IEqualityComparer<K> Comparer => dictionary.Comparer;
    public bool Remove(K key) => dictionary.Remove(key);
    public Dictionary<K, V>.Enumerator GetEnumerator() => dictionary.GetEnumerator();
    IEnumerator<KeyValuePair<K, V>> IEnumerable<KeyValuePair<K, V>>.GetEnumerator() => dictionary.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => dictionary.GetEnumerator();
}

/// The two notices of the field serialiser: just before an object is stored or copied, and just after it was
/// read or copied. The graph file, graph copies and database assets call them.
public interface IStoreNotices
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
