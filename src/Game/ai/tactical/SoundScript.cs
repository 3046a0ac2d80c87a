using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// One voice line and its weight among its category.
public class SoundClip
{
    public Engine.Audio.SoundClip? audioClip;
    /// Whole-number weight of the draw.
    public int oddsToPlay = 1;
}

/// A tactical character's voice lines: six categories, each played with its chance on the character's own
/// source when that source is quiet.
public class SoundScript : Behaviour
{
    public bool audioEnabled = true;
    public SoundSource? audioSource;
    public float oddsToPlayDamagedAudio = 0.5f;
    public List<SoundClip>? damagedAudio;
    public float oddsToPlayDeathAudio = 0.5f;
    public List<SoundClip>? deathAudio;
    public float oddsToPlaySpottedTargetAudio = 0.5f;
    public List<SoundClip>? spottedTargetAudio;
    public float oddsToPlaySuppressedAudio = 0.5f;
    public List<SoundClip>? suppressedAudio;
    public float oddsToPlayCoverAudio = 0.5f;
    public List<SoundClip>? coverAudio;
    public float oddsToPlayReloadAudio = 0.5f;
    public List<SoundClip>? reloadAudio;

    protected override void OnWake()
    {
        if (audioSource == null) audioSource = Get<SoundSource>();
    }

    public virtual void PlayDamagedAudio() => PlayAClip(damagedAudio, oddsToPlayDamagedAudio);
    public virtual void PlayDeathAudio() => PlayAClip(deathAudio, oddsToPlayDeathAudio);
    public virtual void PlaySpottedAudio() => PlayAClip(spottedTargetAudio, oddsToPlaySpottedTargetAudio);
    public virtual void PlaySuppressedAudio() => PlayAClip(suppressedAudio, oddsToPlaySuppressedAudio);
    public virtual void PlayCoverAudio() => PlayAClip(coverAudio, oddsToPlayCoverAudio);
    public virtual void PlayReloadAudio() => PlayAClip(reloadAudio, oddsToPlayReloadAudio);

    /// Sent by name when the character dies.
    public void OnAIDeath() => PlayDeathAudio();

    /// With the chance `odds`, one clip of the list, drawn by weight, plays once on a quiet source.
    public void PlayAClip(List<SoundClip>? clips, float odds)
    {
        var source = audioSource;
        if (!audioEnabled || source == null || source!.IsPlaying || clips is null || clips.Count == 0) return;
        if (TacticalDice.Value >= odds) return;
        var clip = Draw(clips);
        if (clip is not null && source.Enabled && clip.audioClip != null) source.PlayOneShot(clip.audioClip);
    }

    /// A clip drawn with chances in proportion to the weights; none when no weight is positive.
    public static SoundClip? Draw(List<SoundClip> clips)
    {
        int total = 0;
        foreach (var c in clips) if (c is not null && c.oddsToPlay > 0) total += c.oddsToPlay;
        if (total <= 0) return null;
        int pick = Math.Min(total - 1, (int)(TacticalDice.Value * total));
        foreach (var c in clips)
        {
            if (c is null || c.oddsToPlay <= 0) continue;
            if ((pick -= c.oddsToPlay) < 0) return c;
        }
        return null;
    }
}
