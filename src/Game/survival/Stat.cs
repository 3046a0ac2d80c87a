using Fallow.Engine.Resources;

namespace Fallow.Game;

/// One of the player's skills; its asset name is the skill's name.
public class Stat : RecordAsset
{
    /// The current level.
    public int level;

    public int Level => level;
}
