using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The slightly larger volume a damage zone makes around itself: it tells the screen-effect controller of a
/// player who comes near the zone and leaves it again.
public class DamageZoneEffectVolume : Behaviour, ITriggerListener
{
    [Transient] public DamageZone? zone;
    /// The effect controllers inside, each once.
    [Transient] public List<ZonesEffectController> controllers = new();

    public void Init(DamageZone zone) => this.zone = zone;

    public void TriggerEntered(Collider other)
    {
        var controller = ControllerOf(other);
        if (controller == null || controllers.Contains(controller!)) return;
        controllers.Add(controller!);
        controller!.OnEnter(zone!);
    }

    public void TriggerExited(Collider other)
    {
        var controller = ControllerOf(other);
        if (controller == null || !controllers.Remove(controller!)) return;
        controller!.OnExit(zone!);
    }

    // Inactive objects count: a player switched off still leaves.
    static ZonesEffectController? ControllerOf(Collider other)
    {
        if (other == null) return null;
        var controller = other.Object.GetInChildren<ZonesEffectController>(true);
        return controller == null ? null : controller;
    }

    protected override void OnDisabled()
    {
        if (!Object.ActiveInHierarchy) LeaveAll();
    }

    protected override void OnDestroyed() => LeaveAll();

    void LeaveAll()
    {
        if (zone != null)
            foreach (var controller in controllers)
                if (controller != null) controller.OnExit(zone!);
        controllers.Clear();
    }
}
