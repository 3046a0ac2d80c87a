using Fallow.Engine.Audio;

namespace Fallow.Game;

/// An object's own sound player: plays a clip after a delay in game seconds at a volume.
public interface ISoundPlayer
{
    void PlaySound(SoundClip? clip, float delay, float volume);
}

/// A sound player that also knows its sounds by a text id.
public interface IIDSoundPlayer : ISoundPlayer
{
    void PlaySound(string id, float delay, float volume);
}
