namespace Fallow.Game.WorldMachine;

/// A behaviour kind without fields or operations; it is no enter behaviour, and nodes refuse it.
public class MultiNodeEnterBehaviour : NodeBehaviour { }
