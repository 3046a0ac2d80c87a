using Fallow.Engine.Rendering;

namespace Fallow.Game;

/// The lock component beside a door or box: whether a locked door opens for the player now.
public interface ILock
{
    /// The picture shown for the locked door; none for the door's own locked icon.
    Sprite? Image { get; }

    /// True when the lock opens now.
    bool TryOpen();
}
