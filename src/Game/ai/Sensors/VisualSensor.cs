using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Sensors;

/// Watches the enemies of its owner's team within a radius and reports when one comes into or goes out of
/// view. An enemy is visible while any of its visibility points is; each change fires one event.
public class VisualSensor : Sensor
{
    public TargetScript? target;
    public float radius = 10;
    /// Gaps narrower than this block sight.
    public float minHole = 0.3f;
    public VisiblityEvent onBecomeVisible = new();
    public VisiblityEvent onBecomeInvisible = new();
    public LayerMask visibilityBlockers = new(1 << zu_Layer.Default);

    // room from the start: the lists fill in play, a look every frame, as enemies come near
    [Transient] public List<Target> targets = new(64);
    [Transient] public List<VisualSensorDataProvider> dataProviders = new(8);
    [Transient] public List<VisualSensorDataProvider> potentiallyVisible = new(8);
    [Transient] public List<VisualSensorDataProvider> visible = new(8);

    public int VisibleCount => visible.Count;
    public VisualSensorDataProvider? GetVisible(int index) => index >= 0 && index < visible.Count ? visible[index] : null;

    protected override void OnEnabled()
    {
        if (target == null) target = GetInParents<TargetScript>();
        StartRoutine(Watching());
    }

    protected override void OnDisabled() => StopAllRoutines();

    IEnumerator Watching()
    {
        while (true)
        {
            Look();
            yield return null;
        }
    }

    /// One pass over the enemies in range.
    public void Look()
    {
        var controller = ControllerScript.CurrentController;
        if (controller == null || target == null) return;
        visible.Clear();
        dataProviders.Clear();
        var at = Transform.Position;
        // the registry's own range pass: hidden targets (priority below 0) are left out there already
        controller!.GetCurrentTargetsInRange(target!.enemyTeamsIDs, targets, at, radius, null);
        foreach (var t in targets)
        {
            var provider = t.VisualProvider;
            if (provider != null && !dataProviders.Contains(provider)) dataProviders.Add(provider);
        }
        targets.Clear();

        foreach (var provider in dataProviders)
        {
            if (IsVisible(provider, at))
            {
                visible.Add(provider);
                if (!potentiallyVisible.Contains(provider)) { potentiallyVisible.Add(provider); onBecomeVisible.Invoke(provider); }
            }
            else if (potentiallyVisible.Remove(provider)) onBecomeInvisible.Invoke(provider);
        }
        // Out of range, no longer listed or destroyed: out of view too.
        for (int i = 0; i < potentiallyVisible.Count; i++)
        {
            var provider = potentiallyVisible[i];
            if (provider != null && dataProviders.Contains(provider)) continue;
            potentiallyVisible.RemoveAt(i--);
            if (provider != null) onBecomeInvisible.Invoke(provider);
        }
    }

    bool IsVisible(VisualSensorDataProvider provider, Vector3 from)
    {
        if (!provider.IsDetecting(this)) return false;
        var space = provider.Transform;
        for (int p = 0; p < provider.visibilityPoints.Count; p++)
        {
            var point = space.TransformPoint(provider.visibilityPoints[p]);
            var direction = point - from;
            float distance = direction.Length();
            if (distance < 1e-4f || !Physics.SphereCast(from, minHole, direction, out _, distance, visibilityBlockers.Value, TriggerRule.Ignore))
                return true;
        }
        return false;
    }
}
