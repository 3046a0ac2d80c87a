using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Shows or hides a character's weapon model. Until weapon visibility is built it only says that the character
/// holds a weapon.
public class WeaponStateHandler : Behaviour
{
    public bool hasWeapon = true;

    public bool HasWeapon => hasWeapon;

    /// Brings the weapon model in line with the gun's rest state; `immediately` skips the animation.
    public virtual void UpdateWeaponState(bool immediately) { }
}
