/*
 * Plays a footstep for each animation event, with a random pitch and a random volume scaled by the
 * animator's movement speed, a parameter GlobalMapCharacter writes under the same name.
 */
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The avatar's footsteps, played by the walk clip's events, louder the faster it walks.
public class GlobalMapCharacterFootstepPlayer : Behaviour
{
    public static readonly int MovementSpeedHash = AnimationHash.Of("Movement speed");

    public float minPitch = 0.2f, maxPitch = 0.8f, minVolume = 0.2f, maxVolume = 0.6f;
    SoundSource? footstepSource;
    Animator? animator;

    protected override void OnStart()
    {
        var source = Object.GetInChildren<SoundSource>();
        footstepSource = source == null ? null : source;
        var a = Get<Animator>();
        animator = a == null ? null : a;
    }

    public void OnPlayFootstep(AnimationEvent e)
    {
        if (footstepSource == null) return;
        float speed = animator == null ? 1f : animator!.GetFloat(MovementSpeedHash);
        footstepSource!.Pitch = minPitch + zu_MathUtility.Source.NextSingle() * (maxPitch - minPitch);
        // Speed multiplies the drawn volume: at 0.5 the default range of 0.2 to 0.6 becomes 0.1 to
        // 0.3, and at 0 the step is silent.
        footstepSource.Volume = speed * (minVolume + zu_MathUtility.Source.NextSingle() * (maxVolume - minVolume));
        footstepSource.Play();
    }
}
