namespace Fallow.Game;

/// The game clock's saved state, stored in the save store as field-based JSON text.
public class EnviromentParameters
{
    /// Game seconds since the start before the last advance.
    public double previousTime;
    /// Game seconds since the start of the game.
    public double timeSinceStart;

    /// What the last advance added.
    public double Delta => timeSinceStart - previousTime;
}
