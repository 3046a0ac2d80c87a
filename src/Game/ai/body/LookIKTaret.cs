/*
 * Passes a look point to the animator's look-at IK, scaling all three stored weights by the
 * caller's factor so that one number fades the whole look; without an animator or a point nothing
 * is sent.
 */
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The look point of the IK pass and its weights.
public struct LookIKTaret
{
    public Transform? lookAtPosition;
    public float weight, headWeight, bodyWeight;

    public Transform? LookAtPosition => lookAtPosition == null ? null : lookAtPosition;

    public void SetToAnimator(Animator? animator, float additionalWeight)
    {
        if (animator == null || lookAtPosition == null) return;
        animator!.SetLookAtPosition(lookAtPosition!.Position);
        animator.SetLookAtWeight(weight * additionalWeight, bodyWeight * additionalWeight, headWeight * additionalWeight);
    }
}
