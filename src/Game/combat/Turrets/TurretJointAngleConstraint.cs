using Fallow.Engine.Scene;

namespace Fallow.Game.Turret;

/// Limits the sweep angle of the turret joint on the same object.
public class TurretJointAngleConstraint : Behaviour
{
    /// Degrees.
    public float minAngle = -60;
    /// Degrees.
    public float maxAngle = 60;

    public float MinAngle => minAngle;
    public float MaxAngle => maxAngle;
}
