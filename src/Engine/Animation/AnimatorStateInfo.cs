namespace Fallow.Engine.Animation;

/// What a layer is playing: one state with its ids, time and loop flag. The default value (all zero) means no state.
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(ControllerState state, float normalizedTime, float speedMultiplier)
    {
        State = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    /// The state itself (null for none).
    public ControllerState? State { get; }
    /// Id of the state's short name.
    public int ShortNameHash => State?.NameHash ?? 0;
    /// Id of the state's short name (the id Play and the Parts' state hashes use).
    public int NameHash => State?.NameHash ?? 0;
    /// Id of "Layer.State".
    public int FullPathHash => State?.FullPathHash ?? 0;
    public int TagHash => State?.TagHash ?? 0;
    /// Loops played so far plus the fraction of the current one; keeps rising past 1 for states that do not loop.
    public float NormalizedTime { get; }
    /// Seconds of one loop of the state's clip at speed 1.
    public float Length => State?.Length ?? 0;
    /// The state's own speed.
    public float Speed => State?.Speed ?? 0;
    /// Value of the state's speed parameter (1 when it has none).
    public float SpeedMultiplier { get; }
    public bool Loop => State?.Loop ?? false;

    public bool IsName(string name) => State is not null && (State.NameHash == AnimationHash.Of(name) || State.FullPathHash == AnimationHash.Of(name));
    public bool IsTag(string tag) => State is not null && State.TagHash == AnimationHash.Of(tag);

    public override string ToString() => State is null ? "(none)" : $"{State.Name} {NormalizedTime:0.###}";
}

/// A running cross-fade of a layer. The default value means none.
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(StateTransition transition, float normalizedTime, float durationSeconds)
    {
        Transition = transition; NormalizedTime = normalizedTime; Duration = durationSeconds;
    }

    public StateTransition? Transition { get; }
    public int NameHash => Transition?.NameHash ?? 0;
    /// Progress of the fade, 0 to 1.
    public float NormalizedTime { get; }
    /// Seconds the fade lasts.
    public float Duration { get; }
    public bool AnyState => Transition?.FromAnyState ?? false;
}
