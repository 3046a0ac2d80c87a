using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game
{
    /// Base of the components that turn what happens around an AI into events.
    public class Sensor : Behaviour
    {
    }
}

namespace Fallow.Game.Sensors
{
    /// Whatever a sensor can perceive carries one of these.
    public abstract class SensorDataProvider : Behaviour
    {
        public virtual bool IsDetecting(Sensor sensor) => true;
    }

    /// Something that can be heard: how loud it is at a point.
    public abstract class AudioSensorDataProvider : SensorDataProvider
    {
        public virtual float GetVolume(Vector3 position) => 0;
    }

    public class TouchSensorDataProvider : SensorDataProvider
    {
    }

    public sealed class AudioEvent : Hook<AudioSensorDataProvider> { }
    public sealed class DamageEvent : Hook<DamageSensorDataProvider?> { }
    public sealed class TouchEvent : Hook<TouchSensorDataProvider> { }
    public sealed class VisiblityEvent : Hook<VisualSensorDataProvider> { }
}
