using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A designer-placed cover node. Until cover finding is built it only registers with the scene's controller.
public class CoverNodeScript : Behaviour
{
}
