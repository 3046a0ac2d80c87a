using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A thrown grenade: it flies a 45° arc to its target point, warns the characters near where it lands so that
/// they run, and after its fuse leaves its explosion.
public class GrenadeScript : Behaviour, IContactListener
{
    public float timeTilExplode = 3;
    public SceneObject? explosion;
    [Transient] public Vector3 target;
    public float warningRadius = 7;
    public float timeUntilWarningCanBeGiven = 1;
    [Transient] public bool hasTarget;
    /// Obstacles that shield a character from the warning.
    public LayerMask layerMask = new(1 << zu_Layer.Default);
    [Transient] public bool warned, canBeWarnedYet;
    [Transient] public RigidBody? myRigidBody;
    /// Added to the warning radius to give the distance the warned run.
    public float runAwayBuffer = 3;

    RigidBody? Body => myRigidBody == null ? null : myRigidBody;

    protected override void OnWake()
    {
        myRigidBody = Get<RigidBody>();
        // Held in the hand until thrown.
        if (Body != null) Body!.UseGravity = false;
    }

    public void SetTarget(Vector3 point)
    {
        target = point;
        hasTarget = true;
        var d = point - Transform.Position;
        if (d.LengthSquared() > 1e-10f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(d));
        if (Body != null) Body!.UseGravity = true;
        Go();
    }

    /// The speed a 45° launch needs to land on the point, with the flight time.
    public static float LaunchSpeed(Vector3 from, Vector3 to, float gravityY, out float flightTime)
    {
        float d = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        float dy = to.Y - from.Y;
        flightTime = MathF.Sqrt(MathF.Abs(dy - d) / (-0.5f * gravityY));
        return flightTime > 0 ? d / flightTime * 1.414f : 0;
    }

    public void Go()
    {
        float v = hasTarget ? LaunchSpeed(Transform.Position, target, Physics.Gravity.Y, out _) : 0;
        if (!float.IsFinite(v)) v = 0;
        Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4);
        if (Body != null) Body!.AddForce(Transform.Forward * v, ForceMode.VelocityChange);
        StartRoutine(Fuse());
        StartRoutine(WarningDelay());
    }

    IEnumerator Fuse()
    {
        yield return Wait.Seconds(timeTilExplode);
        DetonateGrenade();
    }

    IEnumerator WarningDelay()
    {
        yield return Wait.Seconds(timeUntilWarningCanBeGiven);
        canBeWarnedYet = true;
    }

    void IContactListener.ContactBegan(Contact contact)
    {
        if (canBeWarnedYet) Warn();
    }

    /// Once: every registered character within the warning radius with a clear line to the grenade runs.
    public void Warn()
    {
        if (warned) return;
        warned = true;
        var controller = ControllerScript.CurrentController;
        if (controller == null) return;
        float r2 = warningRadius * warningRadius;
        var at = Transform.Position;
        foreach (var t in controller!.GetCurrentTargets().ToArray())
        {
            if (t.transform == null || t.targetScript == null) continue;
            var p = t.transform.Position;
            if ((p - at).LengthSquared() >= r2) continue;
            // The grenade's own collider does not shield it.
            if (Physics.Linecast(p, at, out var block, layerMask.Value, TriggerRule.Ignore) && block.Collider.Object != Object) continue;
            t.targetScript.WarnOfGrenade(Transform, warningRadius + runAwayBuffer);
        }
    }

    public void DetonateGrenade()
    {
        if (explosion == null) Log.Warning("No explosion object assigned to grenade!");
        else EngineObject.Spawn(explosion!, Transform.Position, Transform.Rotation);
        Destroy(Object);
    }
}
