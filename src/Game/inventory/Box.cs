namespace Fallow.Game;

/// A container the player opens: a crate, a locker, a dead character's loot. Until the container panel is
/// built it is an item holder only.
public class Box : ItemHolder
{
    /// Gives the container its holder identity; its present contents are unloaded, so the next look loads
    /// them under that identity.
    public void SetID(IDKeyPair? pair)
    {
        id = pair;
        m_holder = null;
        isLoaded = false;
    }
}
