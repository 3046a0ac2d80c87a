using System.Globalization;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One portion of damage, always copied by value.
public struct DamageInfo
{
    /// Hit points to take, before the receiver's own armour and scaling.
    public float Damage;
    /// What dealt the damage (the shot's origin, the weapon, the zone); may be absent.
    public Transform? Source;
    /// What caused it in the first place; the same as `Source` unless given apart.
    public Transform? OriginalSource;
    public DamageType Type;

    public DamageInfo(float damage, Transform? source, DamageType type) : this(damage, source, source, type) { }

    public DamageInfo(float damage, Transform? source, Transform? originalSource, DamageType type)
    {
        Damage = damage;
        Source = source;
        OriginalSource = originalSource;
        Type = type;
    }

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "{0} {1:F2} from {2}", Type, Damage, Source != null ? Source!.DisplayText : "");

    public enum DamageType
    {
        Unknown = 0, KillZone = 1, Fall = 2, Impact = 3, Bullet = 4, Explosion = 5, Physical = 6, Radiation = 7,
        Chemical = 8, Heat = 9, Psycho = 10, Hungry = 11, Thirsty = 12, Bleeding = 13,
    }
}
