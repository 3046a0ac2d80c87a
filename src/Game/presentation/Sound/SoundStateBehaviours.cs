using Fallow.Engine.Animation;
using Fallow.Engine.Audio;

namespace Fallow.Game;

/// When a sound behaviour of an animation state fires: once per pass of a looping state, when the position
/// inside the pass reaches the delay; once for a state that does not loop. Entering the state starts over.
public abstract class PassSoundBehaviour : StateBehaviour
{
    /// The fraction of a pass at which the sound fires.
    public float normalizedDelay;
    public int lastPlayed = -1;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => lastPlayed = -1;

    protected override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) =>
        Update(animator, state.NormalizedTime, state.Loop);

    /// One frame of the state at that normalized time.
    public void Update(Animator animator, float time, bool loop)
    {
        int pass = (int)MathF.Truncate(time);
        if (Skips(pass) || pass == lastPlayed || time - pass < normalizedDelay) return;
        if (!loop && lastPlayed != -1) return;
        lastPlayed = pass;
        Fire(animator);
    }

    protected virtual bool Skips(int pass) => false;
    protected abstract void Fire(Animator animator);
}

/// Plays one id through the sound player of the animated object, once per pass of its state.
public class AnimatorIDSoundPlayer : PassSoundBehaviour
{
    public string id = "";
    public float delay;
    public float volume = 1;

    public AnimatorIDSoundPlayer() => normalizedDelay = 0.1f;

    protected override void Fire(Animator animator)
    {
        var player = animator.Get<IIDSoundPlayer>();
        if (player is null) return;
        player.PlaySound(id, delay, AudioManager.MuteOn ? 0 : volume);
    }
}

/// Plays one clip through the 2D sound player, once per pass of its state (only the first with
/// forceSingleTime), and stops it when the animated object is switched off.
public class Play2DSound : PassSoundBehaviour
{
    public SoundClip? soundToPlay;
    public float volume = 1;
    public bool forceSingleTime;
    public RangedFloat pitch = new(0, 4, 1, 1);
    public MixerGroup? group;

    protected override bool Skips(int pass) => pass >= 1 && forceSingleTime;

    protected override void Fire(Animator animator)
    {
        var player = Sound2DPlayer.Instance;
        if (player == null) return;
        var handle = player!.PlaySound(soundToPlay, volume, pitch.Random, group);
        player.PlayWhileEnabled(handle, animator.Object);
    }
}
