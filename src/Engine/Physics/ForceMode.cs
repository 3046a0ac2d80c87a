namespace Fallow.Engine.Physics;

/// How a force given to a rigid body is applied.
public enum ForceMode
{
    /// Newtons over one physics step (mass counts).
    Force,
    /// An instant change of momentum (mass counts).
    Impulse,
    /// An instant change of velocity (mass ignored).
    VelocityChange,
    /// Acceleration over one physics step (mass ignored).
    Acceleration,
}
