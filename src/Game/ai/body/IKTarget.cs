using System.Numerics;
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

/// The grips and pose of a weapon model, in the model's space.
public class WeaponIKProvider : Behaviour
{
    public IKTarget leftHand, rightHand;
    public Transform? weaponOrientation;

    public IKTarget LeftHand => leftHand;
    public IKTarget RightHand => rightHand;
    public Transform? WeaponOrientation => weaponOrientation == null ? null : weaponOrientation;
}

/// Moves its parent so that its own position lands on the target; for designer hooks.
public class WeaponIK2 : Behaviour
{
    public Transform? target;

    public void UpdateIK()
    {
        if (target == null || Transform.Parent == null) return;
        Transform.Parent!.Position += target!.Position - Transform.Position;
    }
}
