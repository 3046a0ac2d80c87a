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
    // room from the start: characters walk in and out of a settler's trigger in play (and at start room for all
    // of the scene's, as a settlement crowds in)
    [Transient] public List<TargetScript> targets = new(8);
    // the targets a check walks: alerting one can change who is inside; kept, as the check runs twice a second
    readonly List<TargetScript> walked = new(8);
    Routine? checking;
    // the check's steps, kept and started again whenever a character walks into an empty trigger
    readonly Check check;

    public AIIrritant() => check = new Check(this);

    public virtual void Activate() => isActive = true;

    protected override void OnStart()
    {
        int characters = TargetScript.EnabledTargets.Count;
        targets.EnsureCapacity(characters);
        walked.EnsureCapacity(characters);
    }

    public void TriggerEntered(Collider other)
    {
        var target = other.Object.GetInParents<TargetScript>();
        if (target == null || targets.Contains(target!)) return;
        targets.Add(target!);
        if (checking == null || checking.IsDone)
        {
            check.Reset();
            checking = StartRoutine(check, checking);
        }
    }

    public void TriggerExited(Collider other)
    {
        if (other == null) return;
        var target = other.Object.GetInParents<TargetScript>();
        if (target != null) targets.Remove(target!);
    }

    // A frame after the start, then every `checkPerioud` while anyone is inside: while active, alerts those
    // inside who see it.
    sealed class Check : IEnumerator
    {
        readonly AIIrritant owner;
        int step;
        Wait? wait;

        public Check(AIIrritant by) => owner = by;

        public object? Current { get; private set; }

        public void Reset() { step = 0; Current = null; wait = null; }

        public bool MoveNext()
        {
            if (step == 0) { step = 1; Current = Wait.NextFrame; return true; }
            if (step == 1) { step = 2; wait = Wait.Seconds(owner.checkPerioud); }
            if (step == 2 && owner.targets.Count > 0)
            {
                owner.AlertThoseInside();
                Current = wait;
                return true;
            }
            step = 3;
            Current = null;
            return false;
        }
    }

    void AlertThoseInside()
    {
        if (!isActive) return;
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
