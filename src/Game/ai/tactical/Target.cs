using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// One target registered with the scene's tactical AI controller.
public class Target
{
    /// The number the controller handed out, counting from 1.
    public int uniqueIdentifier;
    /// Where the target is: distances are measured from its position.
    public Transform transform;
    public TargetScript targetScript;

    public Target(int uniqueIdentifier, Transform transform, TargetScript targetScript)
    {
        this.uniqueIdentifier = uniqueIdentifier;
        this.transform = transform;
        this.targetScript = targetScript;
    }
}
