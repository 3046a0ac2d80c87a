using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A place where transfers arrive, found by its tag; its object's pose is the arrival pose.
public class EntryPoint : Behaviour
{
    public string tag = "";

    public new string Tag => tag;
}

/// Marks where a new game places the player in the first level. A level opened on its own (no player kept
/// from an earlier level or made by the menu) gets the player here as it wakes.
public class PlayerStartPoint : Behaviour
{
    protected override void OnWake()
    {
        if (FindFirst<Player>(includeInactive: true) != null) return;
        GameRoot.MakePlayer(Transform.Position, Transform.Rotation);
    }
}

/// Loads the named scene at once, in place of the loaded ones, when its object is enabled.
public class SceneLoader : Behaviour
{
    public string scene = "";

    protected override void OnEnabled() => Scenes.Load(scene);
}
