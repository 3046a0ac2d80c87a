using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Told by damage-zone effect volumes when the player comes near a zone; keeps the radiation zones the player
/// is near. The screen effect it fades in and out comes with the survival meters.
public class ZonesEffectController : Behaviour
{
    /// The radiation zones the player is in, each once.
    [Transient] public List<DamageZone> radiationZones = new();

    public void OnEnter(DamageZone zone)
    {
        DropDestroyed();
        if (zone == null || zone.DamageType != DamageInfo.DamageType.Radiation || radiationZones.Contains(zone)) return;
        radiationZones.Add(zone);
    }

    public void OnExit(DamageZone zone)
    {
        DropDestroyed();
        if (zone == null || zone.DamageType != DamageInfo.DamageType.Radiation) return;
        radiationZones.Remove(zone);
    }

    // A zone destroyed before its effect volume could tell of it must not keep the effect on.
    void DropDestroyed()
    {
        for (int i = radiationZones.Count - 1; i >= 0; i--)
            if (radiationZones[i] == null) radiationZones.RemoveAt(i);
    }
}
