namespace Fallow.Engine.Animation;

/// Which transitions may cut into a running transition: none, those leaving its source state, those leaving its
/// destination state, or both in either order of preference.
public enum TransitionInterruption { None, Source, Destination, SourceThenDestination, DestinationThenSource }

/// A way from one state (or from any state) to another.
public sealed class StateTransition
{
    internal StateTransition() { }

    /// Name of the destination state.
    public string Target { get; internal set; } = "";
    /// Index of the destination state in its layer.
    public int TargetIndex { get; internal set; } = -1;
    public IReadOnlyList<TransitionCondition> Conditions { get; internal set; } = Array.Empty<TransitionCondition>();
    /// With an exit time the transition may fire only once the source state's normalised time has reached ExitTime
    /// (below 1: that point of every loop of a looping state).
    public bool HasExitTime { get; internal set; }
    public float ExitTime { get; internal set; }
    /// Length of the cross-fade in seconds of animator time; 0 switches at once.
    public float Duration { get; internal set; }
    /// Normalised time at which the destination state starts.
    public float Offset { get; internal set; }
    public TransitionInterruption Interruption { get; internal set; }
    /// For transitions from any state: whether it may restart the state it leads to.
    public bool CanTransitionToSelf { get; internal set; }
    /// Whether this is a transition from any state.
    public bool FromAnyState { get; internal set; }
    /// Id of "Source -> Target" (or "Any -> Target").
    public int NameHash { get; internal set; }
}
