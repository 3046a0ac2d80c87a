using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On an attachment's pickup template: the sounds of fitting it to a weapon and of taking it off.
public class AttachmentSounds : Behaviour
{
    public SoundClip? attach;
    public SoundClip? detach;

    public SoundClip? Attach => attach;
    public SoundClip? Detach => detach;
}
