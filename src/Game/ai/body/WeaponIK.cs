using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The weapon holder: turns toward the aim target within a cone around its rest rotation, sits at the butt
/// point, and carries the weapon model's grips over to its own hand transforms.
public class WeaponIK : Behaviour
{
    [Transient] public Transform? target;
    [Transient] public bool hasTarget;
    [Transient] public WeaponIKProvider? provider;
    public Transform? leftHand, rightHand, leftHint, rightHint;
    public Transform? buttTarget;
    public float aimSpeed = 30;
    /// Degrees.
    public float maxAimAngle = 45;
    [Transient] public Quaternion initialRotation = Quaternion.Identity;

    public Transform? Target
    {
        get => target == null ? null : target;
        set { target = value; hasTarget = value != null; }
    }

    public WeaponIKProvider? Provider { get => provider == null ? null : provider; set => provider = value; }
    public bool HasProvider => Provider != null && Provider!.WeaponOrientation != null;

    protected override void OnWake() => initialRotation = Transform.LocalRotation;

    protected override void OnStart() => StartRoutine(FindProvider());

    IEnumerator FindProvider()
    {
        yield return Wait.NextFrame;
        var parent = Transform.Parent;
        if (parent != null) provider = parent!.Object.GetInChildren<WeaponIKProvider>(includeInactive: true);
    }

    Quaternion ParentRotation => Transform.Parent == null ? Quaternion.Identity : Transform.Parent!.Rotation;

    public Vector3 WeaponPosition => Transform.TransformPoint(Provider!.WeaponOrientation!.LocalPosition);
    public Quaternion WeaponOrientation => Transform.Rotation * Provider!.WeaponOrientation!.LocalRotation;
    public IKTarget LeftHand => Provider!.LeftHand.CloneWithDifferentTransforms(leftHand, leftHint);
    public IKTarget RightHand => Provider!.RightHand.CloneWithDifferentTransforms(rightHand, rightHint);

    // The rotation, relative to the parent, that looks from the holder at the target.
    bool LocalLookAtTarget(out Quaternion local)
    {
        local = Quaternion.Identity;
        var d = target!.Position - Transform.Position;
        if (d.LengthSquared() < 1e-10f) return false;
        local = Quaternion.Inverse(ParentRotation) * Rotations.LookRotation(Vector3.Normalize(d));
        return true;
    }

    /// Whether the target lies within the aiming cone, measured in the parent's space as the holder turns.
    public bool AngleAllowsToAim
    {
        get
        {
            if (target == null) { hasTarget = false; return false; }
            return !LocalLookAtTarget(out var local) || Rotations.Angle(initialRotation, local) <= maxAimAngle;
        }
    }

    public void UpdateAimer()
    {
        if (target != null)
        {
            var d = target!.Position - Transform.Position;
            if (d.LengthSquared() > 1e-10f)
            {
                var look = Rotations.LookRotation(Vector3.Normalize(d));
                Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, Math.Clamp(GameTime.Delta * aimSpeed, 0, 1)));
                Transform.LocalRotation = Limit(initialRotation, Transform.LocalRotation, maxAimAngle);
            }
        }
        else hasTarget = false;
        if (buttTarget != null) Transform.Position = buttTarget!.Position;
    }

    /// `rotation` brought to at most `degrees` from `rest`.
    public static Quaternion Limit(Quaternion rest, Quaternion rotation, float degrees)
    {
        float angle = Rotations.Angle(rest, rotation);
        return angle <= degrees ? rotation : Quaternion.Slerp(rest, rotation, degrees / angle);
    }
}
