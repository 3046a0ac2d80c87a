using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Weaponry;

/// A laser beam that fires once when the length of the beam changes by more than `threshold` from what it
/// measured at turn-on, or when a marked object enters the detonator's own trigger volume.
public class LaserDetonator : Behaviour, ITriggerListener
{
    [Transient] public bool isTriggered;
    [Transient] public bool isReady;
    /// Invoked when the detonator fires.
    public Hook onTrigger = new();
    /// Seconds after start before the beam is turned on.
    public float delay = 1;
    /// Metres: the beam's length at turn-on; -1 when it hit nothing then.
    [Transient] public float previousDistance;
    /// Metres of change in the beam's length that fire the detonator.
    public float threshold = 0.1f;
    /// The beam's line: this one, else the one on the object, else one added on first use.
    public LineRenderer? renderer;
    /// Metres: width of the beam line at both ends.
    public float width = 0.1f;
    /// Metres: reach of the beam.
    public float maxDistance = 20;
    /// Layers the beam stops at.
    public LayerMask hitMask;

    protected override void OnStart() => CallLater(nameof(TurnOn), delay);

    /// Measures the beam once and from then on watches it.
    public void TurnOn()
    {
        previousDistance = GetHit(out var hit) ? hit.Distance : -1;
        isReady = true;
    }

    public LineRenderer Renderer
    {
        get
        {
            if (renderer == null) renderer = Get<LineRenderer>();
            if (renderer == null) renderer = Object.Add<LineRenderer>();
            return renderer!;
        }
    }

    /// The beam: a ray along the detonator's forward axis over `maxDistance` against `hitMask`.
    public bool GetHit(out RayHit hit)
        => Physics.Raycast(Transform.Position, Transform.Forward, out hit, maxDistance, hitMask, TriggerRule.UseGlobal);

    protected override void OnFrame()
    {
        if (!isReady) return;
        var line = Renderer;
        var from = Transform.Position;
        // The beam's ends are world points.
        if (!line.UseWorldSpace) line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.StartWidth = width;
        line.EndWidth = width;
        if (GetHit(out var hit))
        {
            line.SetPosition(1, hit.Point);
            // The length at turn-on is never measured again: whatever stands in the beam later fires it.
            if (!isTriggered && MathF.Abs(hit.Distance - previousDistance) > threshold) Fire();
        }
        else line.SetPosition(1, from + Transform.Forward * maxDistance);
    }

    public void TriggerEntered(Collider other)
    {
        if (isTriggered || !TargetMarker.MarksRootOf(other)) return;
        Fire();
    }

    void Fire()
    {
        isTriggered = true;
        onTrigger.Invoke();
    }
}
