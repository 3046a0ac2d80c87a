using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Makes its target follow this object's world pose every frame.
public class ObjectAnchor : Behaviour
{
    public Transform? target;

    protected override void OnFrame()
    {
        if (target == null) return;
        target!.Position = Transform.Position;
        target.Rotation = Transform.Rotation;
    }
}
