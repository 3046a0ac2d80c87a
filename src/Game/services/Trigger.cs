using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Utility;

/// A trigger volume that tracks who is inside: the colliders that entered it and have not left.
public class Trigger : Behaviour, ITriggerListener
{
    readonly List<Collider> inside = new();

    /// Someone is inside (destroyed colliders are dropped first).
    public bool HasInside
    {
        get
        {
            inside.RemoveAll(c => !c);
            return inside.Count > 0;
        }
    }

    /// Whether a collider counts; every collider does here.
    protected virtual bool Passes(Collider other) => true;

    public void TriggerEntered(Collider other)
    {
        if (other && Passes(other) && !inside.Contains(other)) inside.Add(other);
    }

    public void TriggerExited(Collider other) => inside.Remove(other);
}
