namespace Fallow.Game;

/// Marks what may hold an input lock of the event hub in its own name (the player while it looks through
/// binoculars, for example).
public interface IInputLocker { }
