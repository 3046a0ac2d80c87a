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
