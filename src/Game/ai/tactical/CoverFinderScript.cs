using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A character's cover search. Until cover finding is built it finds nothing.
public class CoverFinderScript : Behaviour
{
}
