using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On an attachment's pickup template: the sound of fitting it to a weapon.
public class AttachmentSounds : Behaviour
{
    public SoundClip? attach;

    public SoundClip? Attach => attach;
}
