using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Plays the creature's idle sounds one after another, with a random silence between them.
public class AnimalIdleSoundPlayer : Behaviour, IAnimalDeathHandler
{
    public const string PlaySoundName = nameof(PlaySound);

    public List<SoundClip?> clips = new();
    /// Silence between two sounds, seconds.
    public RangedFloat perioud = new(0, 10, 0, 5);

    SoundSource? source;

    protected override void OnStart()
    {
        source = Get<SoundSource>();
        CallLater(PlaySoundName, perioud.Random);
    }

    public void PlaySound()
    {
        if (clips.Count == 0) return;
        var clip = clips[CreatureDice.Index(clips.Count)];
        if (clip != null && source != null)
        {
            source!.Clip = clip;
            source!.Play();
        }
        CallLater(PlaySoundName, perioud.Random + (clip != null ? clip!.Length : 0));
    }

    public void OnDeath()
    {
        CancelCall(PlaySoundName);
        Enabled = false;
    }
}
