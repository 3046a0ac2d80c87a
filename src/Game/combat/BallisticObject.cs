using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.Decorations;

/// A surface a shot may pass through or glance off (walls, fences, car bodies). The shot resolver asks it how a
/// shot interacts, then for the continued shot's direction, values and start. It keeps nothing between hits.
/// The angle measure is |dot(surface normal, normalised shot direction)|: 1 square on, 0 along the surface.
public class BallisticObject : Behaviour
{
    public enum InterationType { None = 0, Penetration = 1, Ricochet = 2 }

    /// Metres behind the hit point, against the normal, where a penetrating shot starts again.
    public float additionalDepth = 0.5f;
    /// Compared with 0: at 0 or more every shot that neither penetrates nor hits too squarely ricochets.
    public float ricochetChange = 0.3f;
    /// A shot that does not penetrate can ricochet only at an angle measure below this.
    public float minRicochetAngle = 0.9f;
    /// How many times `minPenetrationPower` a shot needs, over the angle measure.
    public Curve penetrationPowerOverAngle = Curve.Linear(0, 10, 1, 1);
    /// Power needed to pass head-on.
    public float minPenetrationPower = 10;
    public float penetraionMinDistanceScaler = 0.2f;
    public float penetrationMaxDistanceScaler = 0.5f;
    public float penetrationMinPowerScaler = 0.1f;
    public float penetrationMaxPowerScaler = 0.5f;
    public float ricochetMinDistanceScaler = 0.2f;
    public float ricochetMaxDistanceScaler = 0.5f;
    public float ricochetMinPowerScaler = 0.1f;
    public float ricochetMaxPowerScaler = 0.5f;
    public float penetrationMinDamageScaler = 0.2f;
    public float penetrationMaxDamageScaler = 0.5f;
    public float ricochetMinDamageScaler = 0.2f;
    public float ricochetMaxDamageScaler = 0.5f;
    /// Degrees a penetrating shot's direction may deviate.
    public float penetrationAngleVariation = 10;
    /// Degrees a ricocheting shot's direction may deviate.
    public float ricochetAngleVariation = 10;

    /// How a shot of that power at that angle measure interacts with the surface.
    public InterationType GetInterationType(float power, float dotProduct)
    {
        float needed = (penetrationPowerOverAngle is null ? 0 : penetrationPowerOverAngle.Evaluate(dotProduct)) * minPenetrationPower;
        if (power >= needed) return InterationType.Penetration;
        if (dotProduct >= minRicochetAngle) return InterationType.None;
        return ricochetChange >= 0 ? InterationType.Ricochet : InterationType.None;
    }

    /// The continued shot's direction: mirrored and deviated for a ricochet, deviated for a penetration, zero
    /// for none.
    public Vector3 GetNewDirection(Vector3 direction, Vector3 normal, InterationType type) => type switch
    {
        InterationType.Ricochet => ModifyDirection(CalculateRicochet(direction, normal), ricochetAngleVariation),
        InterationType.Penetration => ModifyDirection(direction, penetrationAngleVariation),
        _ => Vector3.Zero,
    };

    /// The continued shot: damage, range and power each scaled by a factor drawn from the kind's bounds.
    public Bullet ModifyBullet(Bullet bullet, InterationType type)
    {
        switch (type)
        {
            case InterationType.Penetration:
                bullet.damage *= zu_MathUtility.RandomInclusive(penetrationMinDamageScaler, penetrationMaxDamageScaler);
                bullet.fireRange *= zu_MathUtility.RandomInclusive(penetraionMinDistanceScaler, penetrationMaxDistanceScaler);
                bullet.penetrationPower *= zu_MathUtility.RandomInclusive(penetrationMinPowerScaler, penetrationMaxPowerScaler);
                break;
            case InterationType.Ricochet:
                bullet.damage *= zu_MathUtility.RandomInclusive(ricochetMinDamageScaler, ricochetMaxDamageScaler);
                bullet.fireRange *= zu_MathUtility.RandomInclusive(ricochetMinDistanceScaler, ricochetMaxDistanceScaler);
                bullet.penetrationPower *= zu_MathUtility.RandomInclusive(ricochetMinPowerScaler, ricochetMaxPowerScaler);
                break;
        }
        return bullet;
    }

    /// Where the continued shot starts: behind the surface for a penetration, at the hit point otherwise.
    public Vector3 GetModifiedPosition(Vector3 position, Vector3 normal, InterationType type)
        => type == InterationType.Penetration ? position - normal * additionalDepth : position;

    /// The direction mirrored at the surface.
    public Vector3 CalculateRicochet(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);

    /// The direction turned by a random angle of at most `conusAngle` degrees, then spun by a random whole number
    /// of degrees about itself; its length is kept.
    public Vector3 ModifyDirection(Vector3 direction, float conusAngle)
    {
        if (direction.LengthSquared() < 1e-12f) return direction;
        float a = zu_MathUtility.RandomInclusive(-conusAngle, conusAngle);
        var axis = Vector3.Cross(direction, Vector3.UnitY);
        if (axis.LengthSquared() < 0.1f) axis = Vector3.Cross(direction, Vector3.UnitZ);
        var v = Vector3.Transform(direction, Rotations.AngleAxis(a, axis));
        int r = zu_MathUtility.Source.Next(0, 360);
        return Vector3.Transform(v, Rotations.AngleAxis(r, direction));
    }
}
