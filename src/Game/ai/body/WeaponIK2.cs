using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Moves its parent so that its own position lands on the target; for designer hooks.
public class WeaponIK2 : Behaviour
{
    public Transform? target;

    public void UpdateIK()
    {
        if (target == null || Transform.Parent == null) return;
        Transform.Parent!.Position += target!.Position - Transform.Position;
    }
}
