using Fallow.Engine.Animation;

namespace Fallow.Game;

/// The once-per-loop rule of the weapon state behaviours: act once in each loop of a looping state when the
/// position inside the loop reaches the delay, and once per entry of a state that does not loop.
internal static class LoopGate
{
    /// Whether to act this frame; records the loop that acted.
    public static bool Pass(ref int lastPlayed, in AnimatorStateInfo state, float normalizedDelay)
    {
        int loop = (int)state.NormalizedTime;
        if (loop == lastPlayed) return false;
        if (state.NormalizedTime - loop < normalizedDelay) return false;
        if (!state.Loop && lastPlayed != -1) return false;
        lastPlayed = loop;
        return true;
    }
}
