using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of every weapon object the player holds.
public abstract class Weapon : Behaviour
{
    /// The item the weapon object was initialised with.
    [Transient] protected WeaponItem? weapon;

    /// The item the weapon object was initialised with.
    public WeaponItem? Item => weapon;

    /// The weapon item of the magazine; the same item as Item once initialised.
    public WeaponItem? WeaponItem => weapon;

    /// Refreshes the HUD's display of the rounds; the magazine draws it once weapons have one.
    public virtual void UpdateAmmoView() { }
}
