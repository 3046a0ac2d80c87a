namespace Fallow.Game;

/// Base of the variable kinds of world machine databases.
public abstract class WorldMachineDatabaseVariable { }
