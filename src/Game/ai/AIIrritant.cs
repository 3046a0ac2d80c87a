using Fallow.Engine.Serialization;
using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// A disturbance (a dead body) that alerts the characters inside its trigger who see it. Once it has alerted
/// someone it stays quiet until activated again; whether it is active is saved.
public class AIIrritant : Behaviour, ITriggerListener, INPCStateProvider
{
    public float checkPerioud = 0.5f;
    public bool isActive;
    // room from the start: characters walk in and out of a settler's trigger in play
    [Transient] public List<TargetScript> targets = new(8);
    // the targets a check walks: alerting one can change who is inside; kept, as the check runs twice a second
    readonly List<TargetScript> walked = new(8);
    Routine? checking;

    public virtual void Activate() => isActive = true;

    public void TriggerEntered(Collider other)
    {
        var target = other.Object.GetInParents<TargetScript>();
        if (target == null || targets.Contains(target!)) return;
        targets.Add(target!);
        if (checking == null || checking.IsDone) checking = StartRoutine(Check());
    }

    public void TriggerExited(Collider other)
    {
        if (other == null) return;
        var target = other.Object.GetInParents<TargetScript>();
        if (target != null) targets.Remove(target!);
    }

    IEnumerator Check()
    {
        yield return Wait.NextFrame;
        var wait = Wait.Seconds(checkPerioud);
        while (true)
        {
            if (targets.Count == 0) break;
            if (isActive)
            {
                targets.RemoveAll(t => t == null || t.Brain == null);
                bool alerted = false;
                var at = Transform.Position;
                walked.Clear();
                walked.AddRange(targets);
                foreach (var t in walked)
                {
                    var brain = t.Brain!;
                    if (brain.IsInBattle) { alerted = true; continue; }
                    if (!t.CanSeePoint(at) || brain.currentBehaviour is AlertAndCheck) continue;
                    var alert = brain.GetBehaviour<AlertAndCheck>();
                    if (alert == null) continue;
                    brain.SetOverrideBehaviour(alert);
                    alerted = true;
                }
                walked.Clear();
                if (alerted) isActive = false;
            }
            yield return wait;
        }
        checking = null;
    }

    public object? GetState() => new IrritantState { isActive = isActive };

    public IEnumerator RestoreState(NPCStateSaver.State state)
    {
        if (state.GetState(out IrritantState? saved) && saved is not null) isActive = saved.isActive;
        yield break;
    }

    [StoreRecord]
    public class IrritantState
    {
        public bool isActive;
    }
}
