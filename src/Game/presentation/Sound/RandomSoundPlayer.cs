using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Starts one of its sources picked at random; an empty entry means silence this time.
public class RandomSoundPlayer : Behaviour
{
    public SoundSource?[] sources = Array.Empty<SoundSource?>();

    public void PlayRandom()
    {
        if (sources is null || sources.Length == 0) return;
        var source = sources[zu_MathUtility.Source.Next(sources.Length)];
        if (source != null) source!.Play();
    }
}
