using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Marks an object for designers; it has no behaviour.
public class DialogueHandler : Behaviour
{
}
