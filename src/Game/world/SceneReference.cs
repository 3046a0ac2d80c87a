using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A stored reference to a scene, by its path.
public class SceneReference
{
    [Designer] public string scenePath = "";

    public SceneReference() { }
    public SceneReference(string path) => scenePath = path ?? "";

    /// Compared exactly with the path of a loaded scene.
    public string ScenePath => scenePath ?? "";

    /// The part between the last "/" and the last ".".
    public string SceneName
    {
        get
        {
            var p = ScenePath;
            int slash = p.LastIndexOf('/') + 1, dot = p.LastIndexOf('.');
            return dot > slash ? p[slash..dot] : p[slash..];
        }
    }

    public bool IsEmpty => string.IsNullOrEmpty(scenePath);
}
