using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's avatar on the global map. Here only the avatar itself, whose pose the player saves as its
/// place while the global map is loaded; moving, encounters and its own saved pose come with the global map.
public class GlobalMapCharacter : Behaviour
{
    static GlobalMapCharacter? character;

    /// The avatar: the cached one, else the first in the loaded scenes; absent without one.
    public static GlobalMapCharacter? Instance
    {
        get
        {
            if (character == null) character = FindFirst<GlobalMapCharacter>();
            return character == null ? null : character;
        }
    }

    /// Puts the avatar back at its own saved pose. The avatar's pose is saved with the global map's walking;
    /// until then it stands where the transfer put it.
    public void LoadSavedPosition() { }
}
