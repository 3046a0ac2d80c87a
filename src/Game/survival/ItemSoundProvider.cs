using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The sounds an item's template may carry; an absent clip means the named default sound plays instead.
public class ItemSoundProvider : Behaviour
{
    /// Played when the item is put on; absent: the armour's slot sound, or "wearItem".
    public SoundClip? wearSound;
    /// Played when a weapon is unloaded or loaded in an item screen; absent: "unloadWeapon".
    public SoundClip? unloadSound;
    /// Played when the item is used; absent: the sound named after the item's kind.
    public SoundClip? useItem;
    /// Played when the item is taken off; absent: the armour's slot sound, or "removeItem".
    public SoundClip? removeItem;
    /// Played when the item is picked up; absent: "pickUpItem".
    public SoundClip? pickupSound;
    /// Played when the item is dropped into the world; absent: "dropItem".
    public SoundClip? dropSound;

    public SoundClip? WearSound => wearSound;
    public SoundClip? UnloadSound => unloadSound;
    public SoundClip? UseItem => useItem;
    public SoundClip? RemoveItem => removeItem;
    public SoundClip? PickupSound => pickupSound;
    public SoundClip? DropSound => dropSound;
}
