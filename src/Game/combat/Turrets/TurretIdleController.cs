using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Game.Turret;

namespace Fallow.Game;

/// Swings the turret joint on the same object to and fro between two angles while idling. Designer hooks
/// start and stop it.
public class TurretIdleController : Behaviour
{
    /// Degrees.
    public float minAngle = -60;
    /// Degrees.
    public float maxAngle = 60;
    /// Direction of the sweep, +1 or -1.
    [Transient] public float sighn = 1;
    [Transient] public bool isIdling = true;

    TurretJoint? joint;

    protected override void OnStart() => joint = Get<TurretJoint>();

    public void StartIdle() => isIdling = true;
    public void StopIdle() => isIdling = false;

    protected override void OnFrame()
    {
        if (!isIdling || joint == null) return;
        joint!.Angle = joint.Angle + joint.RotationSpeed * GameTime.Delta * sighn;
        // The sweep turns back only once the angle has passed a limit.
        float angle = joint.Angle;
        if (angle < minAngle) sighn = 1;
        else if (angle > maxAngle) sighn = -1;
    }
}
