using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A dynamic object that a character pushes: its rigid body gets an impulse along a direction of the object's
/// own frame, and a cover node behind it opens a second later.
public class DynamicObjectAddForceScript : Behaviour
{
    public RigidBody? rigidBodyToAddForceTo;
    public float forceToAdd = 100;
    public bool shouldResetKinematic;
    public float timeUntilIsKinematicAgain = 2;
    /// x along the object's right, y along its up, z along its forward.
    public Vector3 relativeVectorToAddForceIn = new(0, 0, 1);
    public bool showVector;
    public CoverNodeScript? coverNodeToActivate;

    protected override void OnWake()
    {
        if (coverNodeToActivate != null)
        {
            coverNodeToActivate!.Transform.SetParent(null, true);
            coverNodeToActivate.Object.PrepareMessage(nameof(CoverNodeScript.ActivateNode));
        }
    }

    /// Sent by name by the character that uses the marker.
    public void UseDynamicObject() => Launch(Push(), nameof(Push));

    // the cover node's delay, boxed once rather than at every push
    static readonly object OneSecond = 1f;

    IEnumerator Push()
    {
        var body = rigidBodyToAddForceTo == null ? null : rigidBodyToAddForceTo;
        if (body != null)
        {
            body!.IsKinematic = false;
            body.AddForce(GetVectorToAddForceIn() * forceToAdd, ForceMode.Impulse);
        }
        if (coverNodeToActivate != null) coverNodeToActivate!.Object.Message(nameof(CoverNodeScript.ActivateNode), OneSecond);
        if (!shouldResetKinematic || body == null) yield break;
        yield return Wait.Seconds(timeUntilIsKinematicAgain);
        if (body != null) body!.IsKinematic = true;
    }

    public Vector3 GetVectorToAddForceIn()
    {
        var t = Transform;
        var v = relativeVectorToAddForceIn;
        return t.Right * v.X + t.Up * v.Y + t.Forward * v.Z;
    }
}
