using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.QuestSystem;

/// Marks a scene object with a quest tag, so quest steps can find and count such objects in every loaded
/// scene. Registered when the object starts, in start order; gone when destroyed.
public class Tag : Behaviour
{
    public string objectTag = "";

    static readonly Dictionary<string, List<Tag>> tags = new(StringComparer.Ordinal);
    string? registeredUnder;

    public string ObjectTag => objectTag;

    /// The object of the first live component registered under the tag; absent when none is.
    public static EngineSceneObject? GetObjectByTag(string? tag)
    {
        if (tag is null || !tags.TryGetValue(tag, out var list)) return null;
        foreach (var t in list) if (t) return t.Object;
        return null;
    }

    /// How many components are registered under the tag (letter case counts).
    public static int GetObjectsWithTagCount(string? tag) => tag is not null && tags.TryGetValue(tag, out var list) ? list.Count : 0;

    /// Engine start: components of an earlier run of the engine are gone.
    [RunAtEngineStart]
    public static void ForgetTags() => tags.Clear();

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(objectTag))
        {
            Log.Warning("A quest tag on " + Object.Name + " has no tag and is not registered");
            return;
        }
        if (!tags.TryGetValue(objectTag, out var list)) tags[objectTag] = list = new List<Tag>();
        list.Add(this);
        registeredUnder = objectTag;
    }

    protected override void OnDestroyed() => Unregister();

    /// Destroys the component (at the end of the frame) and takes it out of the registry at once.
    public void Delete()
    {
        Destroy(this);
        Unregister();
    }

    void Unregister()
    {
        if (registeredUnder is null || !tags.TryGetValue(registeredUnder, out var list)) return;
        list.Remove(this);
        if (list.Count == 0) tags.Remove(registeredUnder);
        registeredUnder = null;
    }
}
