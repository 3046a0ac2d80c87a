using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of the designer condition components placed on an object: spawners and trigger volumes ask
/// ConditionChecker whether the conditions of their object hold.
public abstract class ConditionalPart : Behaviour
{
    /// Cost of the check; within one alternative the cheaper parts run first.
    public virtual int Complexity => 0;
}

/// Separates alternatives among the condition parts of an object.
public sealed class Or : ConditionalPart
{
    public override int Complexity => 0;
}

/// A condition that decides on its own.
public abstract class ConditionBehaviour : ConditionalPart
{
    public abstract bool IsSatisfied();
}

/// A condition that judges the collider entering or leaving a trigger volume; skipped when there is none.
public abstract class TriggerCondition : ConditionalPart
{
    public abstract bool IsMatch(Engine.Physics.Collider other);
}
