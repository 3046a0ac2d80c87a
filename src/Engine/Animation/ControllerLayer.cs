namespace Fallow.Engine.Animation;

/// A layer of a controller: its own state machine whose pose overrides the layers below it by the layer weight.
public sealed class ControllerLayer
{
    internal ControllerLayer() { }

    public string Name { get; internal set; } = "";
    /// Weight the layer starts with (the first layer always counts fully).
    public float DefaultWeight { get; internal set; } = 1;
    /// Whether the layer runs an inverse-kinematics pass after the animation.
    public bool IKPass { get; internal set; }
    public IReadOnlyList<ControllerState> States { get; internal set; } = Array.Empty<ControllerState>();
    public IReadOnlyList<StateTransition> AnyStateTransitions { get; internal set; } = Array.Empty<StateTransition>();
    /// Index of the state the layer starts in.
    public int DefaultState { get; internal set; }

    /// Index of the state whose short name or full-path id is given, or -1.
    public int FindState(int hash)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].NameHash == hash || states[i].FullPathHash == hash) return i;
        return -1;
    }

    public override string ToString() => Name;
}
