namespace Fallow.Game;

/// The kinds of weapon a damage modifier names.
public enum WeaponType { Melee = 0 }

/// Scales a melee hit on the collider that carries it.
public interface IDamageModifier
{
    /// Not consulted by the weapons.
    WeaponType Type { get; }
    float ModifyDamage(float initialDamage);
}
