namespace Fallow.Game;

/// A receiver of flame hits: it turns the flame's temperature into damage itself.
public interface IFlameInteractionHandler
{
    void Interact(Flame flame, Sensors.DamageSensorDataProvider? dataProvider);
}

/// Something a flame sets alight.
public interface IFlamable
{
    void OnFlameHit(Flame flame, Sensors.DamageSensorDataProvider? dataProvider);
}
