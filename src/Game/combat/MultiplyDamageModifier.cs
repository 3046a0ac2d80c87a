using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A melee hit on this collider deals `multiplier` times the weapon's damage.
public class MultiplyDamageModifier : Behaviour, IDamageModifier
{
    public WeaponType type = WeaponType.Melee;
    public float multiplier;

    public WeaponType Type => type;

    public float ModifyDamage(float initialDamage) => multiplier * initialDamage;
}
