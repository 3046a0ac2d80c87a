using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Weaponry;

/// Marks an object as a target of explosions, turrets and detonators: the point to aim at, and whether the
/// target can still be shot.
public class TargetMarker : Behaviour
{
    /// The aim point in the object's local space.
    public Vector3 targetShift;

    IDamagable? damagable;

    protected override void OnWake() => damagable = GetInChildren<IDamagable>();

    /// The aim point in the world.
    public Vector3 GetShiftedPosition() => Transform.TransformPoint(targetShift);

    /// True without a damage receiver (or once it is gone); otherwise while the receiver lives.
    public bool IsShootable()
    {
        if (damagable == null || (damagable is EngineObject o && !o)) return true;
        return !damagable.IsDead;
    }

    /// Whether the top of the collider's hierarchy carries a marker: how detonators tell the player, characters
    /// and creatures from loose props.
    public static bool MarksRootOf(Collider collider)
        => collider != null && collider.Transform.Root.Object.Get<TargetMarker>() != null;
}
