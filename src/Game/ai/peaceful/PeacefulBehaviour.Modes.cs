using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Drelmak;

/// The peaceful behaviour's sub-behaviours and the rule that switches between them.
public partial class PeacefulBehaviour
{
    public enum BehaviourType { Wander = 0, UseDynamicObject = 1, Talk = 2, StayStill = 3, MoveToPoint = 4 }

    public BehaviourType typeOfBehaviour = BehaviourType.Wander;
    public WanderBehaviour wander = new();
    public StayStill stayStill = new();
    public MoveToPoint moveToPoint = new();

    /// The sub-behaviour of that kind; none for kinds without one.
    public PeacefulSubBehaviour? GetBehaviour(BehaviourType type) => type switch
    {
        BehaviourType.Wander => wander,
        BehaviourType.StayStill => stayStill,
        BehaviourType.MoveToPoint => moveToPoint,
        _ => null,
    };

    /// Setting a new kind finishes the current sub-behaviour and starts the new one afresh; setting the
    /// current kind does nothing.
    public BehaviourType TypeOfBehaviour
    {
        get => typeOfBehaviour;
        set
        {
            if (value == typeOfBehaviour) return;
            var current = GetBehaviour(typeOfBehaviour);
            if (current != null) current.Finish();
            typeOfBehaviour = value;
            var next = GetBehaviour(value);
            if (next == null) return;
            next.Link(this);
            next.Init();
            next.OnSwitchedTo();
        }
    }
}

/// One mode of the peaceful behaviour; linked to its owner when switched to.
public abstract class PeacefulSubBehaviour
{
    [Transient] PeacefulBehaviour? owner;

    public PeacefulBehaviour? Owner => owner == null ? null : owner;
    internal void Link(PeacefulBehaviour behaviour) => owner = behaviour;
    public virtual void Init() { }
    public virtual void OnSwitchedTo() { }
    public virtual void Finish() { }
}

/// Walks the character to a point; every switch to it starts the walk afresh.
public class MoveToPoint : PeacefulSubBehaviour
{
    public SceneObjectReference? point;
    public bool shouldRun;
    public bool keepRotation;

    public SceneObjectReference? Point { get => point; set => point = value; }
    public bool ShouldRun { get => shouldRun; set => shouldRun = value; }
    public bool KeepRotation { get => keepRotation; set => keepRotation = value; }

    /// Where the present walk goes; none while no walk runs.
    public Vector3? Destination { get; private set; }

    public override void OnSwitchedTo()
    {
        var target = point != null ? point!.Object : null;
        Destination = target != null ? target!.Transform.Position : null;
        var agent = Owner != null ? Owner!.Object.GetInChildren<Fallow.Engine.Navigation.NavAgent>(true) : null;
        if (agent != null && Destination is Vector3 at) agent!.SetDestination(at);
    }

    public override void Finish() => Destination = null;
}

/// Keeps the character at a point.
public class StayStill : PeacefulSubBehaviour
{
    public SceneObjectReference? target;
    public SceneObjectReference? Target { get => target; set => target = value; }
}

/// Wanders about an anchor.
public class WanderBehaviour : PeacefulSubBehaviour
{
    public SceneObjectReference? anchor;
    public Vector3? Centre { get; private set; }

    /// Keeps the anchor; its object's position becomes the wander centre when it exists.
    public void SetNewWanterTarget(SceneObjectReference? reference)
    {
        anchor = reference;
        var obj = reference != null ? reference!.Object : null;
        if (obj != null) Centre = obj!.Transform.Position;
    }
}
