using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Drelmak;

/// Keeps the character at a point.
public class StayStill : PeacefulSubBehaviour
{
    public SceneObjectReference? target;
    public SceneObjectReference? Target { get => target; set => target = value; }
}
