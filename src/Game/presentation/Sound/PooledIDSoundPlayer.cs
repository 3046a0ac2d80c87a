using Fallow.Engine.Audio;
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// A pooled sound player with a designer table of clips by text id; weapons play their sounds through it.
public class PooledIDSoundPlayer : PooledSoundPlayer, IIDSoundPlayer
{
    public sealed class ClipInfo
    {
        public float additionalDelay;
        public SoundClip? clip;
    }

    public List<SoundIDPair> sounds = new();
    Dictionary<string, ClipInfo>? clips;

    /// The id table, built from `sounds` on first use; the first entry of an id wins.
    public Dictionary<string, ClipInfo> Clips
    {
        get
        {
            if (clips is not null) return clips;
            clips = new Dictionary<string, ClipInfo>(StringComparer.Ordinal);
            foreach (var pair in sounds)
            {
                if (pair is null) continue;
                if (clips.ContainsKey(pair.Id)) { Log.Error("The same key already exists"); continue; }
                if (pair.Clip is null) { Log.Error("Clip should not be null"); continue; }
                clips[pair.Id] = new ClipInfo { additionalDelay = pair.DelayChange, clip = pair.Clip };
            }
            return clips;
        }
    }

    /// Plays the id's clip with its own extra delay; an id not in the table plays nothing.
    public void PlaySound(string id, float delay, float volume)
    {
        if (id is null || !Clips.TryGetValue(id, out var info)) return;
        PlaySound(info.clip, delay + info.additionalDelay, volume);
    }
}
