using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's voice lines. Until the voices are built the lines are silent.
public class SoundScript : Behaviour
{
    public virtual void PlayDamagedAudio() { }
    public virtual void PlaySuppressedAudio() { }
}
