using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A limb goal of the IK pass: where the hand goes, with its weights and elbow hint.
public struct IKTarget
{
    public Transform? target;
    public float rotationWeight, positionWeight;
    public Transform? hint;
    public float hintPositionWeight;

    /// Applies the goal (and the hint, when there is one) to the animator, scaled by `weight`.
    public void SetToAnimator(IKGoal targetToBeSet, IKHint hintType, Animator? animator, float weight)
    {
        if (target == null || animator == null) return;
        animator!.SetIKPosition(targetToBeSet, target!.Position);
        animator.SetIKPositionWeight(targetToBeSet, positionWeight * weight);
        animator.SetIKRotation(targetToBeSet, target.Rotation);
        animator.SetIKRotationWeight(targetToBeSet, rotationWeight * weight);
        if (hint == null) return;
        animator.SetIKHintPosition(hintType, hint!.Position);
        animator.SetIKHintPositionWeight(hintType, hintPositionWeight * weight);
    }

    /// This record on other transforms, which take this record's local poses.
    public IKTarget CloneWithDifferentTransforms(Transform? newTarget, Transform? newHint)
    {
        if (newTarget != null && target != null)
        {
            newTarget!.LocalPosition = target!.LocalPosition;
            newTarget.LocalRotation = target.LocalRotation;
        }
        if (newHint != null && hint != null) newHint!.LocalPosition = hint!.LocalPosition;
        var copy = this;
        copy.target = newTarget;
        copy.hint = newHint;
        return copy;
    }
}
