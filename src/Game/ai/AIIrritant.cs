using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A disturbance (a dead body) that alerts the characters who see it. Until the irritants are built it only
/// remembers that it was switched on.
public class AIIrritant : Behaviour
{
    [Transient] public bool isActive;

    public virtual void Activate() => isActive = true;
}
