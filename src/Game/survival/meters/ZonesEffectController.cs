using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Told by damage-zone effect volumes when the player comes near a zone and leaves it: keeps the radiation
/// zones the player is near, and fades the HUD's radiation noise in at the first and out after the last.
public class ZonesEffectController : Behaviour
{
    /// The radiation zones the player is in, each once.
    [Transient] public List<DamageZone> radiationZones = new();

    RadiationEffect? effect;

    /// The HUD's radiation effect, found on first use; found again when the level's HUD has gone.
    public RadiationEffect? Effect
    {
        get
        {
            if (effect == null) effect = FindFirst<RadiationEffect>(true);
            return effect == null ? null : effect;
        }
    }

    public void OnEnter(DamageZone zone)
    {
        DropDestroyed();
        if (zone == null || zone.DamageType != DamageInfo.DamageType.Radiation || radiationZones.Contains(zone)) return;
        radiationZones.Add(zone);
        if (radiationZones.Count == 1)
        {
            var shown = Effect;
            if (shown != null) shown!.Show();
        }
    }

    /// A zone destroyed meanwhile counts as left too, so the effect never stays on for a zone that is gone.
    public void OnExit(DamageZone zone)
    {
        int before = radiationZones.Count;
        DropDestroyed();
        if (zone != null && zone.DamageType == DamageInfo.DamageType.Radiation) radiationZones.Remove(zone);
        if (before > 0 && radiationZones.Count == 0 && effect != null) effect!.Hide();
    }

    // A zone destroyed before its effect volume could tell of it must not keep the effect on.
    void DropDestroyed()
    {
        for (int i = radiationZones.Count - 1; i >= 0; i--)
            if (radiationZones[i] == null) radiationZones.RemoveAt(i);
    }
}
