namespace Fallow.Game.WorldMachine;

/// A step that does nothing: it has no handler.
public class FindObjectOfType : Action
{
}
