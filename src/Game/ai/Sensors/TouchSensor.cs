/*
 * The list decides the events: a start fires only when a provider is added to it, an end only when
 * one is removed.
 */
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Sensors;

/// Reports the touch providers entering and leaving its trigger volume.
public class TouchSensor : Sensor, ITriggerListener
{
    public TouchEvent onTouchStart = new();
    public TouchEvent onTouchEnd = new();
    [Transient] public List<TouchSensorDataProvider> providers = new();

    public TouchEvent OnTouchStart => onTouchStart;
    public TouchEvent OnTouchEnd => onTouchEnd;

    public void TriggerEntered(Collider other)
    {
        var provider = other.Object.Get<TouchSensorDataProvider>();
        if (provider == null || providers.Contains(provider)) return;
        // Listed before the event, so listeners already find it in the list.
        providers.Add(provider);
        onTouchStart.Invoke(provider);
    }

    public void TriggerExited(Collider other)
    {
        var provider = other.Object.Get<TouchSensorDataProvider>();
        // A repeated exit finds nothing to remove and stays silent.
        if (provider == null || !providers.Remove(provider)) return;
        onTouchEnd.Invoke(provider);
    }
}
