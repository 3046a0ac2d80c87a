namespace Fallow.Engine.Physics;

/// Implemented by behaviours on a character controller's object: one call per collider touched by a move,
/// made when the move has finished.
public interface IControllerHitListener
{
    void ControllerHit(ControllerHit hit);
}
