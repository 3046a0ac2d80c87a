using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.Turret;

/// A part of a turret that turns about one of its own axes: every frame toward the provider's target, and
/// by sweep steps through `Angle`, which keeps to the joint's angle constraint.
public class TurretJoint : Behaviour
{
    /// The joint's local right, up and forward axes.
    public enum TurretJointAxis { X = 0, Y = 1, Z = 2 }

    /// Copy the joint's position and rotation after every change of `Angle`.
    public List<Transform> synchronizedTransforms = new();
    /// The axis turned about.
    public TurretJointAxis rotationAxis = TurretJointAxis.Y;
    /// The axis that is to point at the target.
    public TurretJointAxis forwardAxis = TurretJointAxis.Z;
    /// Factor on `forwardAxis`; with -1 the negative axis points at the target.
    public float forwardAxisScaller = -1;
    /// Degrees per second.
    public float rotationSpeed = 90;
    /// Factor on the turning speed over the distance to the target in metres.
    public Curve speedModifierOverDistance = Curve.Linear(0, 1, 50, 0.2f);

    TurretJointAngleConstraint? constraint;
    bool constraintLooked;
    float angle;
    TurretTargetProvider? provider;

    protected override void OnStart()
    {
        provider = GetInChildren<TurretTargetProvider>();
    }

    /// The sweep angle in degrees. Setting it turns the joint about its rotation axis by the change, within
    /// the angle constraint; ignored while the joint is disabled.
    public float Angle
    {
        get => angle;
        set
        {
            if (!Enabled) return;
            var limits = Constraint;
            if (limits != null) value = Math.Clamp(value, limits!.MinAngle, limits.MaxAngle);
            Transform.Rotation = Rotations.AngleAxis(value - angle, RotationAxis) * Transform.Rotation;
            angle = value;
            foreach (var t in synchronizedTransforms)
                if (t != null) t.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
    }

    TurretJointAngleConstraint? Constraint
    {
        get
        {
            if (!constraintLooked) { constraint = Get<TurretJointAngleConstraint>(); constraintLooked = true; }
            return constraint == null ? null : constraint;
        }
    }

    public float RotationSpeed => rotationSpeed;
    public void SetRotationSpeed(float inSpeed) => rotationSpeed = inSpeed;

    /// The rotation axis as a world direction.
    public Vector3 RotationAxis => Axis(rotationAxis);
    /// The axis that points at the target, as a world direction, times `forwardAxisScaller`.
    public Vector3 ForwardAxis => Axis(forwardAxis) * forwardAxisScaller;

    Vector3 Axis(TurretJointAxis axis) => axis switch
    {
        TurretJointAxis.X => Transform.Right,
        TurretJointAxis.Y => Transform.Up,
        TurretJointAxis.Z => Transform.Forward,
        _ => Vector3.Zero,
    };

    // Tracking ignores the angle constraint and leaves the synchronised transforms alone.
    protected override void OnFrame()
    {
        if (provider == null) return;
        var target = provider!.GetNearestTarget();
        if (target == null) return;
        var difference = Transform.Position - target!.GetShiftedPosition();
        var axis = RotationAxis;
        var flat = difference - axis * Vector3.Dot(difference, axis);
        if (flat.LengthSquared() < 1e-10f) return;   // the target on the axis: no way to turn toward it
        var wanted = -Vector3.Normalize(flat);
        var goal = Rotations.FromTo(ForwardAxis, wanted) * Transform.Rotation;
        float step = rotationSpeed * GameTime.Delta * speedModifierOverDistance.Evaluate(difference.Length());
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, goal, step);
    }
}
