using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// A stored reference to a scene, by its path.
[StoreRecord]
public class SceneReference
{
    [Designer] public string scenePath = "";

    public SceneReference() { }
    public SceneReference(string path) => scenePath = path ?? "";

    /// Compared exactly with the path of a loaded scene.
    [JsonIgnore] public string ScenePath => scenePath ?? "";

    /// The part after the last "/", without the scene file's extension: ".scene.json" as a whole, else what
    /// follows the last ".".
    [JsonIgnore]
    public string SceneName
    {
        get
        {
            var p = ScenePath;
            int slash = p.LastIndexOf('/') + 1;
            if (p.EndsWith(SceneFileExtension, StringComparison.Ordinal) && p.Length - SceneFileExtension.Length >= slash)
                return p[slash..^SceneFileExtension.Length];
            int dot = p.LastIndexOf('.');
            return dot > slash ? p[slash..dot] : p[slash..];
        }
    }

    /// The ending of the engine's scene files ("assets/Scenes/TestLevel1.scene.json").
    public const string SceneFileExtension = ".scene.json";

    [JsonIgnore] public bool IsEmpty => string.IsNullOrEmpty(scenePath);
}
