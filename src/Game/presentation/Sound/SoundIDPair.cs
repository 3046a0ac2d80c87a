using Fallow.Engine.Audio;

namespace Fallow.Game;

/// One entry of a sound player's id table.
public sealed class SoundIDPair
{
    public string id = "";
    /// Seconds added to every play of this id.
    public float delayChange;
    public SoundClip? clip;

    public string Id => id;
    public float DelayChange => delayChange;
    public SoundClip? Clip => clip;
}
