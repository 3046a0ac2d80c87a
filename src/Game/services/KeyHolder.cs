using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The registry of a scene's save keys: one per scene that holds SaveKey objects. It hands each a number,
/// unique within the scene, kept sorted by number. Numbers stored with the scene's objects (their save-key
/// number in the scene file) are taken over when the holder wakes, before any SaveKey starts, so an object
/// keeps its number from run to run; an object without one gets the lowest free number when it starts.
public class KeyHolder : Behaviour
{
    /// One number and the object that holds it.
    public sealed class KeyObjectPair
    {
        readonly int key;
        readonly SaveKey keyObject;

        public KeyObjectPair(int inKey, SaveKey inKeyObject)
        {
            key = inKey;
            keyObject = inKeyObject;
        }

        public int Key => key;
        public SaveKey KeyObject => keyObject;
    }

    readonly List<KeyObjectPair> pairs = new();

    /// The pairs in ascending order of number.
    public IReadOnlyList<KeyObjectPair> Pairs => pairs;

    protected override void OnWake()
    {
        var owners = new Dictionary<int, SaveKey>();
        foreach (var o in Object.Scene.AllObjects())
        {
            var saveKey = o.Get<SaveKey>();
            if (saveKey == null || o.SaveKey <= 0) continue;   // 0: the file gives it no number
            if (owners.TryGetValue(o.SaveKey, out var first))
            {
                Log.Error($"Save key {o.SaveKey} is used by both {first.Name} and {o.Name} in scene {Object.Scene.Name}; {o.Name} gets a new one");
                continue;
            }
            owners[o.SaveKey] = saveKey;
            pairs.Add(new KeyObjectPair(o.SaveKey, saveKey));
        }
        Sort();
    }

    /// Gives the object a number: nothing changes when it already has one; otherwise it gets the lowest
    /// number from 0 up that no pair holds.
    public void Register(SaveKey key)
    {
        foreach (var p in pairs) if (ReferenceEquals(p.KeyObject, key)) return;
        int number = 0;
        while (pairs.Exists(p => p.Key == number)) number++;
        pairs.Add(new KeyObjectPair(number, key));
        Sort();
    }

    /// Removes every pair of the object (and any pair without one); the other numbers stay, and a freed
    /// number is the next one handed out.
    public void Unregister(SaveKey key) => pairs.RemoveAll(p => p is null || ReferenceEquals(p.KeyObject, key));

    /// The object's number, or -1 when it has none (a destroyed object has none).
    public int GetKey(SaveKey key)
    {
        if (key == null) return -1;
        foreach (var p in pairs) if (ReferenceEquals(p.KeyObject, key)) return p.Key;
        return -1;
    }

    void Sort()
    {
        var sorted = pairs.OrderBy(p => p.Key).ToList();
        pairs.Clear();
        pairs.AddRange(sorted);
    }
}
