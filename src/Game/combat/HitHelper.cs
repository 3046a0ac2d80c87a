using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Decorations;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;

namespace Fallow.Game;

/// Announces one segment of a shot: its start, its direction as swept (not normalised), the hit distance (the
/// segment's range when nothing was hit) and whether it continues an earlier segment.
public delegate void MakeShootEvent(Vector3 origin, Vector3 direction, float distance, bool isSecondary);

/// The stateless shot resolver: sweeps a thin sphere along a scattered direction and, at the first surface,
/// deals damage, alerts the AI, pushes rigid bodies, plays the surface's hit effect and, on a ballistic surface,
/// continues the shot through it or off it as a new, weaker one. Everything of one shot, continuations
/// included, happens before the call returns.
public static class HitHelper
{
    /// Radius of the swept sphere, metres.
    public const float SweepRadius = 0.1f;

    /// Resolves one shot leaving `originTransform` along its forward axis, scattered by the bullet's dispersion.
    public static void MakeShoot(Bullet bullet, Transform originTransform, LayerMask layerMask, TriggerRule hitTrigger,
        MakeShootEvent? onMakeShoot, DamageSensorDataProvider? dataProvider, float soundRadius, TargetScript? target)
    {
        if (originTransform == null) return;
        float x = zu_MathUtility.RandomInclusive(-bullet.dispersion, bullet.dispersion);
        float y = zu_MathUtility.RandomInclusive(-bullet.dispersion, bullet.dispersion);
        var direction = Vector3.Transform(new Vector3(x, y, 1), originTransform.Rotation);
        DoShoot(originTransform, originTransform.Position, bullet, direction, false, layerMask, hitTrigger, onMakeShoot,
            dataProvider, soundRadius, target);
    }

    /// Resolves one segment and, where the shot continues, the next ones. The damage source handed to health is
    /// `origin`, the transform the shot first left from, for every segment.
    public static void DoShoot(Transform origin, Vector3 startPosition, Bullet bullet, Vector3 direction, bool isSecondary,
        LayerMask layerMask, TriggerRule hitTrigger, MakeShootEvent? onMakeShoot, DamageSensorDataProvider? dataProvider,
        float soundRadius, TargetScript? target)
    {
        // A loop rather than a call per continuation, so a long chain cannot exhaust the stack.
        while (true)
        {
            if (!Physics.SphereCast(startPosition, SweepRadius, direction, out var hit, bullet.fireRange, layerMask, hitTrigger))
            {
                onMakeShoot?.Invoke(startPosition, direction, bullet.fireRange, isSecondary);
                return;
            }
            onMakeShoot?.Invoke(startPosition, direction, hit.Distance, isSecondary);

            float t = hit.Distance / bullet.fireRange;
            float damage = bullet.damage * Bullet.Read01(bullet.damageFalloff, t);
            var collider = hit.Collider;
            if (collider == null) return;
            var struck = collider.Object;

            var destroyable = struck.Get<IDestroyable>();
            if (destroyable != null) destroyable.GetDamage(damage, direction, dataProvider);

            var controller = ControllerScript.CurrentController;
            if (controller != null) controller!.CreateAlert(hit.Point, soundRadius, null);

            var body = collider.AttachedRigidBody;
            if (body != null) body!.AddForceAtPosition(-hit.Normal * Bullet.Read(bullet.forceOverDistance, t), hit.Point, ForceMode.Impulse);

            var effects = struck.Get<SFX.SFXHitManager>();
            if (effects != null) effects!.OnHit(hit);

            var damagable = struck.Get<IDamagable>();
            if (damagable != null) damagable.Damage(damage, origin, DamageInfo.DamageType.Bullet, target);

            if (bullet.penetrationsCount < 1) return;
            // The receivers above may have destroyed the struck object.
            if (struck == null) return;
            var surface = struck.Get<BallisticObject>();
            if (surface == null) return;

            float power = bullet.penetrationPower * Bullet.Read01(bullet.penetrationPowerOverDistance, t);
            float angle = MathF.Abs(Vector3.Dot(hit.Normal, Vector3.Normalize(direction)));
            var kind = surface!.GetInterationType(power, angle);
            if (kind == BallisticObject.InterationType.None) return;
            var newDirection = surface.GetNewDirection(direction, hit.Normal, kind);
            var continued = bullet;
            continued.penetrationsCount--;
            bullet = surface.ModifyBullet(continued, kind);
            startPosition = surface.GetModifiedPosition(hit.Point, hit.Normal, kind);
            direction = newDirection;
            isSecondary = true;
        }
    }
}
