using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Drelmak;

/// Wanders about an anchor.
public class WanderBehaviour : PeacefulSubBehaviour
{
    public SceneObjectReference? anchor;
    public Vector3? Centre { get; private set; }

    /// Keeps the anchor; its object's position becomes the wander centre when it exists.
    public void SetNewWanterTarget(SceneObjectReference? reference)
    {
        anchor = reference;
        var obj = reference != null ? reference!.Object : null;
        if (obj != null) Centre = obj!.Transform.Position;
    }
}
