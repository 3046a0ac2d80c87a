using Fallow.Engine.Scene;
using Newtonsoft.Json;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// A stored reference to a registered scene object, by its registry id; looked up again only when the
/// registry's state counter has moved.
public class SceneObjectReference
{
    [JsonProperty("scene")] public SceneReference scene = new();   // for the authoring tool
    [JsonProperty("id")] public string? id;
    EngineSceneObject? cachedObject;
    int stateWhileFethed = -1;

    public SceneObjectReference() { }
    public SceneObjectReference(string id) => this.id = id;

    [JsonIgnore]
    public EngineSceneObject? Object
    {
        get
        {
            if (stateWhileFethed == SceneObject.State) return cachedObject;
            cachedObject = SceneObject.GetObject(id);
            stateWhileFethed = SceneObject.State;
            return cachedObject;
        }
    }
}
