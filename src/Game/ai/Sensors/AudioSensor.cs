using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Sensors;

/// Hears the audio providers inside its trigger volume, one provider a frame, resting between passes.
public class AudioSensor : Sensor, ITriggerListener
{
    /// Volume from which a provider is heard (inclusive).
    public float threshold = 10;
    public AudioEvent onDetected = new();
    [Transient] public List<AudioSensorDataProvider> dataProviders = new();
    public float waitForSeconds = 0.3f;

    Wait? pause;

    public AudioEvent OnDetected => onDetected;

    protected override void OnEnabled()
    {
        pause = Wait.Seconds(waitForSeconds);
        StartRoutine(Listening());
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        pause = null;
    }

    public void TriggerEntered(Collider other)
    {
        var provider = other.Object.Get<AudioSensorDataProvider>();
        if (provider != null && !dataProviders.Contains(provider)) dataProviders.Add(provider);
    }

    public void TriggerExited(Collider other)
    {
        var provider = other.Object.Get<AudioSensorDataProvider>();
        if (provider != null) dataProviders.Remove(provider);
    }

    IEnumerator Listening()
    {
        while (true)
        {
            dataProviders.RemoveAll(p => p == null);
            // The list may change while the pass waits: its length is read afresh at each step.
            for (int i = 0; i < dataProviders.Count; i++)
            {
                var provider = dataProviders[i];
                if (provider == null) continue;
                if (provider.GetVolume(Transform.Position) >= threshold) onDetected.Invoke(provider);
                yield return null;
            }
            yield return pause;
        }
    }
}
