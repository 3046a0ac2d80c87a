using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// An attack that, after a short wind-up, puts the creature just in front of a far enough target and starts
/// the common attack on it; then it refuses offers for a cooldown.
public class TeleportAttack : AnimalBehaviour, IAttack, IStartAnimalBehaviourHandler, IFinishableAnimalBehaviour
{
    public Hook onStartTeleport = new();
    public Hook onTeleport = new();
    public Hook onStopTeleport = new();
    /// Seconds after a teleport during which offers are refused.
    public RangedFloat delayBetweenteleports = new(3, 4, 3, 4);
    /// The wind-up, seconds.
    public float delayBeforeTeleport = 1;
    /// A target must be at least this far away.
    public float minTeleportDistance = 5;
    /// How far in front of the target the creature lands.
    public float teleportShift = 1;
    /// Game time before which no teleport starts.
    [Transient] public float nextTimeCanTeleport;
    [Transient] public Target? target;

    readonly List<Target> targets = new();
    // Set while the jump hands over to the common attack, whose override ends this one.
    bool handingOver;

    public bool TryInitialize(List<Target> offered)
    {
        if (GameTime.Now < nextTimeCanTeleport) return false;
        float min = minTeleportDistance * minTeleportDistance;
        foreach (var t in offered)
        {
            if (t is null || t.targetScript == null || t.targetScript.targetPriority < 0 || t.transform == null) continue;
            if ((t.transform.Position - Transform.Position).LengthSquared() >= min)
            {
                target = t;
                return true;
            }
        }
        return false;
    }

    public bool IsTargeted(Target t) => ReferenceEquals(t, target);

    public void StartBehaviour()
    {
        StopAllRoutines();
        StartRoutine(TeleportAndAttack());
    }

    public void FinishBehaviour()
    {
        // Replaced during the wind-up (hurt, killed): no jump follows.
        if (!handingOver) StopAllRoutines();
        var a = Agent;
        if (a != null) a!.IsStopped = false;
        onStopTeleport.Invoke();
    }

    IEnumerator TeleportAndAttack()
    {
        var a = Agent;
        if (a != null) a!.IsStopped = true;
        onStartTeleport.Invoke();
        yield return Wait.Seconds(delayBeforeTeleport);
        onTeleport.Invoke();
        var t = target;
        a = Agent;
        var host = animal;
        if (a == null || t is null || t.transform == null || host == null)
        {
            // No jump: the override ends here, or the creature would stand with nothing running until it is hurt.
            if (host != null && ReferenceEquals(host!.CurrentOverrideBehaviour, this)) host.FinishBehaviour();
            yield break;
        }
        a!.Warp(t.transform.Position + t.transform.Forward * teleportShift);
        handingOver = true;
        AnimalAttackSomeone? attack;
        try { attack = host!.OverrideBehaviour<AnimalAttackSomeone>(false); }
        finally { handingOver = false; }
        if (attack != null)
        {
            targets.Clear();
            targets.Add(t);
            attack.TryInitialize(targets);
            attack.LunchBehaviour();
        }
        nextTimeCanTeleport = (float)GameTime.Now + delayBetweenteleports.Random;
    }
}
