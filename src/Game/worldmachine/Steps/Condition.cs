namespace Fallow.Game.WorldMachine;

/// Base of every condition step. A conditional transition tests its conditions cheapest first (Complexity);
/// a condition may also implement the handlers, which its transition passes on.
public abstract class Condition : StateMachineObject
{
    ConditionalTransition? parent;

    /// The conditional transition holding this condition; cached.
    public ConditionalTransition? Parent
    {
        get
        {
            if (parent == null && Owner != null) parent = Owner!.Find<ConditionalTransition>(t => t.ContainsCondition(this));
            return parent;
        }
    }

    public abstract bool IsSatisfied { get; }

    /// The cost figure: cheaper conditions are tested first.
    public virtual int Complexity => 0;
}
