using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On a struck object: the sound a hit on it makes instead of the weapon's own.
public class HitSoundOverrider : Behaviour
{
    /// The kind of weapon the override is meant for; melee hits do not look at it.
    public WeaponType type;
    public SoundClip? clip;

    public SoundClip? Clip => clip;
}
