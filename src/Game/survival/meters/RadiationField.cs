using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A simple radiation field: while players stand in its trigger it irradiates them, and harms them when it
/// has a damage, once every `injuryTime` seconds; each player inside counts towards their Geiger sound.
public class RadiationField : Behaviour, ITriggerListener
{
    /// Dose given at each tick.
    public float radiation = 1;
    /// Seconds of game time between ticks.
    public float injuryTime = 1;
    /// Direct radiation damage at each tick; 0 or less for none.
    public float damage = 1;
    /// The tick routine runs.
    [Transient] public bool active;
    /// The players inside.
    [Transient] public List<Player> playerList = new();

    // Entries told to the radiation meter and not yet told they left: a dead player dropped from the list
    // keeps its count until its collider leaves or the field goes, so every enter is balanced by one exit.
    readonly List<Player> counted = new();
    readonly List<Player> passList = new();

    public float RadiationValue => radiation;

    // A trigger from the moment it wakes: the scene's navigation mesh checks the geometry as the load ends.
    protected override void OnWake()
    {
        var collider = Object.Get<Collider>();
        if (collider != null) collider!.IsTrigger = true;
    }

    protected override void OnStart()
    {
        var collider = Object.Get<Collider>();
        if (collider != null) collider!.IsTrigger = true;
        active = false;
    }

    // Only a player's own collider counts, as in a damage zone.
    public void TriggerEntered(Collider other)
    {
        var player = DamageZone.PlayerOf(other);
        if (player == null) return;
        playerList.Add(player!);
        counted.Add(player!);
        var meter = player!.RadiationHandler;
        if (meter != null) meter!.OnEnterRadiationField();
        if (!active && Object.ActiveInHierarchy) StartRoutine(Ticks());
    }

    public void TriggerExited(Collider other)
    {
        var player = DamageZone.PlayerOf(other);
        if (player == null) return;
        playerList.Remove(player!);
        if (counted.Remove(player!)) DamageZone.TellLeft(player!);
    }

    IEnumerator Ticks()
    {
        active = true;
        var wait = Wait.Seconds(injuryTime);
        while (true)
        {
            if (playerList.Count == 0)
            {
                active = false;
                yield break;
            }
            yield return wait;
            Tick();
        }
    }

    void Tick()
    {
        passList.Clear();
        passList.AddRange(playerList);
        foreach (var player in passList)
        {
            if (player == null) { playerList.Remove(player!); continue; }
            var bus = player.FPPlayer;
            if (bus != null && bus!.Dead.Active)
            {
                playerList.Remove(player);
                continue;
            }
            var meter = player.RadiationHandler;
            if (meter != null) meter!.Irradiate(radiation);
            var health = player.DamageHandler;
            if (damage > 0 && health != null) health!.Damage(new DamageInfo(damage, null, DamageInfo.DamageType.Radiation));
        }
        passList.Clear();
    }

    // The engine tells no exits to an inactive field: everyone inside is gone, and comes in again when it is back.
    protected override void OnDisabled()
    {
        if (!Object.ActiveInHierarchy) LeaveAll();
    }

    protected override void OnDestroyed() => LeaveAll();

    void LeaveAll()
    {
        foreach (var player in counted) DamageZone.TellLeft(player);
        counted.Clear();
        playerList.Clear();
        active = false;
    }
}
