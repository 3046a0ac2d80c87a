using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A designer-placed cover node. Until cover finding is built it only registers with the scene's controller.
public class CoverNodeScript : Behaviour
{
}

/// A parkour link of the navigation mesh. Until parkour is built it only holds where it is.
public class TacticalNavLink : Behaviour
{
    public Vector3 position;
}
