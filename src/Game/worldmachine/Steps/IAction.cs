namespace Fallow.Game;

/// Marks the elements that take part in the handler chain: nodes, behaviours, exits, transitions, actions.
public interface IAction { }
