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
    public void UseDynamicObject()
    {
        var push = sparePush ?? new Push(this);
        sparePush = null;
        push.Reset();
        Launch(push, nameof(Push));
    }

    // the cover node's delay, boxed once rather than at every push
    static readonly object OneSecond = 1f;

    // A push's steps as a record kept for the next push once it has run (one stopped halfway is dropped), made
    // with the script: the first push happens in play.
    Push? sparePush;
    public DynamicObjectAddForceScript() => sparePush = new Push(this);

    /// Pushes the body and opens the cover node; the body turns kinematic again after its time when it should.
    sealed class Push : IEnumerator
    {
        readonly DynamicObjectAddForceScript s;
        readonly Wait.Timer wait = new();
        RigidBody? body;
        int step;

        public Push(DynamicObjectAddForceScript s) => this.s = s;

        public object? Current { get; private set; }

        public void Reset() { step = 0; Current = null; body = null; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                body = s.rigidBodyToAddForceTo == null ? null : s.rigidBodyToAddForceTo;
                if (body != null)
                {
                    body!.IsKinematic = false;
                    body.AddForce(s.GetVectorToAddForceIn() * s.forceToAdd, ForceMode.Impulse);
                }
                if (s.coverNodeToActivate != null) s.coverNodeToActivate!.Object.Message(nameof(CoverNodeScript.ActivateNode), OneSecond);
                if (s.shouldResetKinematic && body != null)
                {
                    step = 1;
                    Current = wait.For(s.timeUntilIsKinematicAgain);
                    return true;
                }
            }
            else if (step == 1 && body != null) body!.IsKinematic = true;
            else if (step != 1) return false;
            step = 2;
            Current = null;
            body = null;
            s.sparePush = this;
            return false;
        }
    }

    public Vector3 GetVectorToAddForceIn()
    {
        var t = Transform;
        var v = relativeVectorToAddForceIn;
        return t.Right * v.X + t.Up * v.Y + t.Forward * v.Z;
    }
}
