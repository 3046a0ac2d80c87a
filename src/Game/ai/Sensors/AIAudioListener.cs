/*
 * Trigger callbacks keep a list of the audio providers inside the volume, and the frame pass walks
 * it in order of entry. It hands the position of one audible enemy to the TargetScript found among
 * the parents on waking; without that script the list is still kept but nothing is heard.
 */
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// Hearing of a tactical character: passes the first loud enemy sound of each frame to its target component.
public class AIAudioListener : Behaviour, ITriggerListener
{
    /// Volume above which a sound is heard (exclusive).
    public float threshold = 5;
    [Transient] public TargetScript? target;
    [Transient] public List<Sensors.AudioSensorDataProvider> providers = new();

    protected override void OnWake() => target = GetInParents<TargetScript>();

    public void TriggerEntered(Collider other)
    {
        var provider = other.Object.Get<Sensors.AudioSensorDataProvider>();
        if (provider != null && !providers.Contains(provider)) providers.Add(provider);
    }

    public void TriggerExited(Collider other)
    {
        var provider = other.Object.Get<Sensors.AudioSensorDataProvider>();
        if (provider != null) providers.Remove(provider);
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        bool destroyed = false;
        var at = Transform.Position;
        for (int i = 0; i < providers.Count; i++)
        {
            var provider = providers[i];
            // Removal waits until the loop is over, so the indices stay valid.
            if (provider == null) { destroyed = true; continue; }
            if (provider.GetVolume(at) <= threshold) continue;
            var other = provider.Get<TargetScript>();
            if (other == null || !TargetScript.IsEnemies(target!, other)) continue;
            target!.HearSound(provider.Transform.Position);
            // The earliest entered wins, not the loudest: with enemies at volumes 6 and 9 in that
            // order, 6 is reported.
            break;
        }
        if (destroyed) providers.RemoveAll(p => p == null);
    }
}
