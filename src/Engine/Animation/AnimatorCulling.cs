namespace Fallow.Engine.Animation;

/// What an animator does while no camera sees it: animate as usual, keep its state machine running without
/// moving the parts (no pose, no IK), or stop altogether.
public enum AnimatorCulling { AlwaysAnimate, CullUpdateTransforms, CullCompletely }
