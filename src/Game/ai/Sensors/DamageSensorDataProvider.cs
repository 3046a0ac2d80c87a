using Fallow.Engine.Scene;

namespace Fallow.Game.Sensors;

/// The marker of a damage source that damage sensors perceive; passed with damage so they notice the attacker.
public class DamageSensorDataProvider : SensorDataProvider
{
}
