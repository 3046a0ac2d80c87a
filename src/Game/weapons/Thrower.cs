using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's throwing hand for grenades and other throwables.
public class Thrower : Behaviour
{
    /// Whether something to throw is set; the weapons set it.
    public bool Active { get; protected set; }

    /// Whether a throw holds back firing and reloading; throwing comes later, so it never does yet.
    public bool IsBlockingShoots => false;

    /// Whether a throw is under way; throwing comes later, so never yet.
    public bool IsThrowing => false;
}
