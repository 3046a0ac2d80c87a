using Fallow.Engine.Animation;
using Fallow.Engine.Audio;

namespace Fallow.Game;

/// Plays a sound through the weapon's sound player once per loop of its state (reload clicks, pumps).
public class PlayWeaponSound : StateBehaviour
{
    public SoundClip? soundToPlay;
    /// Seconds.
    public float delay;
    /// Fraction of a loop.
    public float normalizedDelay;
    public float volume = 1;
    /// Only in the first loop of each entry.
    public bool forceSingleTime;
    int lastPlayed = -1;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => lastPlayed = -1;

    protected override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (state.NormalizedTime >= 1 && forceSingleTime) return;
        if (!LoopGate.Pass(ref lastPlayed, state, normalizedDelay)) return;
        var player = animator.Get<ISoundPlayer>();
        if (player is not null) player.PlaySound(soundToPlay, delay, volume);
    }
}
