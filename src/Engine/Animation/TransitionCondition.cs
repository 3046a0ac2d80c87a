namespace Fallow.Engine.Animation;

/// How a condition tests its parameter: If and IfNot for bools and triggers, Greater and Less for numbers,
/// Equals and NotEqual for integers.
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// One test of a transition; a transition fires only when all its conditions hold.
public sealed class TransitionCondition
{
    public TransitionCondition(string parameter, ConditionMode mode, float threshold = 0)
    {
        Parameter = parameter; ParameterHash = AnimationHash.Of(parameter); Mode = mode; Threshold = threshold;
    }

    public string Parameter { get; }
    public int ParameterHash { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
    /// Index of the parameter in the controller, or -1 when the controller has none of that name (never holds).
    internal int ParameterIndex { get; set; } = -1;
}
