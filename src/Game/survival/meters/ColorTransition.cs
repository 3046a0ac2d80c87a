using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The colour states of the player's meters and the rules that pick them.
public static class ColorTransition
{
    /// `None`: harmless, icon hidden; then rising severities.
    public enum State { None = 0, Green = 1, Yellow = 2, Red = 3 }

    /// A change of state, a key of a meter's table of transition actions.
    public readonly struct Transition : IEquatable<Transition>
    {
        readonly int from, to;

        public Transition(State from, State to)
        {
            this.from = (int)from;
            this.to = (int)to;
        }

        public State From => (State)from;
        public State To => (State)to;

        public bool Equals(Transition other) => from == other.from && to == other.to;
        public override bool Equals(object? obj) => obj is Transition other && Equals(other);
        public override int GetHashCode() => from * 4 + to;
        public override string ToString() => $"From state {From}, to state {To}";
    }

    /// The harm of one harming state: damage at each hit, seconds between hits.
    public sealed class DamageData
    {
        public float damage = 1;
        public float delay = 1;
    }

    /// The four-colour target state of a level: a level exactly on a quarter, half or three quarters of the
    /// maximum belongs to the lower state.
    public static State TargetState(float level, float noneLevel, float greenLevel, float yellowLevel)
    {
        if (level <= noneLevel) return State.None;
        if (level <= greenLevel) return State.Green;
        if (level <= yellowLevel) return State.Yellow;
        return State.Red;
    }

    /// The current ratio state: scanning from the last record to the first, the first whose `minRatio` is at
    /// most the ratio; none when no record qualifies.
    public static T? FindRatioState<T>(IReadOnlyList<T>? states, float ratio) where T : class, IRatioState
    {
        if (states is null) return null;
        for (int i = states.Count - 1; i >= 0; i--)
        {
            var state = states[i];
            if (state is not null && state.MinRatio <= ratio) return state;
        }
        return null;
    }
}

/// A record of a meter's designer list of ratio states.
public interface IRatioState
{
    /// The lowest level-to-maximum ratio at which the record applies.
    float MinRatio { get; }
}
