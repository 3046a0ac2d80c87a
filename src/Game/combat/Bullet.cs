using Fallow.Engine;

namespace Fallow.Game;

/// The record of one shot, passed by value from the firing weapon to the shot resolver. Distances along the
/// shot are read from the curves as a fraction of `fireRange`; an absent curve reads 0.
public struct Bullet
{
    /// Damage of a full-strength hit.
    public float damage;
    /// Metres swept; also the divisor that turns a hit distance into the curves' time.
    public float fireRange;
    /// Largest sideways offset of the direction: the local direction is (x, y, 1), x and y within ±dispersion.
    public float dispersion;
    /// Damage factor over the normalised distance, read clamped to 0..1.
    public Curve? damageFalloff;
    /// How many more times the shot may continue through or off a ballistic surface.
    public int penetrationsCount;
    /// The shot's power against ballistic surfaces.
    public float penetrationPower;
    /// Power factor over the normalised distance, read clamped to 0..1.
    public Curve? penetrationPowerOverDistance;
    /// Impulse given to a struck rigid body over the normalised distance, read as it stands.
    public Curve? forceOverDistance;

    public Bullet(float damage, float fireRange, float dispersion, Curve? damageFalloff, int penetrationsCount,
        float penetrationPower, Curve? penetrationPowerOverDistance, Curve? forceOverDistance)
    {
        this.damage = damage;
        this.fireRange = fireRange;
        this.dispersion = dispersion;
        this.damageFalloff = damageFalloff;
        this.penetrationsCount = penetrationsCount;
        this.penetrationPower = penetrationPower;
        this.penetrationPowerOverDistance = penetrationPowerOverDistance;
        this.forceOverDistance = forceOverDistance;
    }

    /// The curve's value at t, 0 without a curve.
    internal static float Read(Curve? curve, float t) => curve is null ? 0f : curve.Evaluate(t);

    internal static float Read01(Curve? curve, float t) => Math.Clamp(Read(curve, t), 0f, 1f);
}
