using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The sounds an item's template may carry; an absent clip means the named default sound plays instead.
public class ItemSoundProvider : Behaviour
{
    /// Played when the item is picked up; absent: "pickUpItem".
    public SoundClip? pickupSound;

    public SoundClip? PickupSound => pickupSound;

    /// Played when a weapon is unloaded or loaded in an item screen; absent: "unloadWeapon".
    public SoundClip? unloadSound;

    public SoundClip? UnloadSound => unloadSound;
}
