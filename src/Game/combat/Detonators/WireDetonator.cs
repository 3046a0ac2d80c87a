using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Weaponry;

/// A tripwire from the detonator to `target`: fires once when a marked object walks into it, but not during
/// its first `delay` seconds.
public class WireDetonator : Behaviour
{
    /// Seconds after start during which the wire does not fire.
    public float delay = 4;
    /// Game time at start.
    [Transient] public float startTime;
    [Transient] public bool isTriggered;
    /// Invoked when the detonator fires.
    public Hook onTrigger = new();
    /// Metres: radius of the wire's trigger capsule.
    public float triggerRadius = 0.5f;
    /// The far end of the wire; the detonator is the near end.
    public Transform? target;

    /// Name of the object that carries the wire's trigger.
    public const string TriggerName = "Trigger";

    protected override void OnStart()
    {
        if (target == null) Log.Error($"The wire of {DisplayText} has no far end");
        else MakeWire(target!);
        startTime = (float)GameTime.Now;
    }

    void MakeWire(Transform end)
    {
        var from = Transform.Position;
        var middle = (from + end.Position) * 0.5f;
        var wire = new SceneObject(TriggerName) { Layer = Object.Layer };
        wire.Transform.SetParent(Transform, false);
        wire.Transform.Position = middle;
        wire.Transform.LookAt(from);
        var capsule = wire.Add<CapsuleCollider>();
        capsule.Direction = CapsuleAxis.Z;
        capsule.Height = 2 * System.Numerics.Vector3.Distance(from, middle);
        capsule.Radius = triggerRadius;
        capsule.IsTrigger = true;
        wire.Add<WireTrigger>().owner = this;
    }

    void Entered(Collider other)
    {
        if (GameTime.Now - startTime < delay || isTriggered || !TargetMarker.MarksRootOf(other)) return;
        isTriggered = true;
        onTrigger.Invoke();
    }

    // The wire's entries count as the detonator's own.
    sealed class WireTrigger : Behaviour, ITriggerListener
    {
        public WireDetonator? owner;

        public void TriggerEntered(Collider other)
        {
            if (owner != null) owner!.Entered(other);
        }
    }
}
