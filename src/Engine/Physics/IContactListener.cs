namespace Fallow.Engine.Physics;

/// Implemented by behaviours that want to know when their object's colliders (or their rigid body's) begin
/// and end touching others. Called after the physics step, outside other callbacks.
public interface IContactListener
{
    void ContactBegan(Contact contact) { }
    void ContactEnded(Contact contact) { }
}
