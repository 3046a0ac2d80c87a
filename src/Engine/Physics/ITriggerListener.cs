namespace Fallow.Engine.Physics;

/// Implemented by behaviours that want to know about trigger overlaps of their object's colliders (and of the
/// colliders attached to their object's rigid body). Called after the physics step, outside other callbacks.
public interface ITriggerListener
{
    /// The other collider began to overlap.
    void TriggerEntered(Collider other) { }
    /// The other collider still overlaps (every physics step).
    void TriggerStaying(Collider other) { }
    /// The overlap ended: moved apart, or either side was disabled, deactivated or destroyed.
    void TriggerExited(Collider other) { }
}
