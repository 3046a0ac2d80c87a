using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Replaces its firearm's fire sound while it is enabled (an attachment's own sound, say).
public class ShootSoundOverrider : Behaviour
{
    public SoundClip? clip;
    Firearm? firearm;

    public SoundClip? Clip => clip;

    protected override void OnWake()
    {
        var found = GetInParents<Firearm>(true);
        firearm = found == null ? null : found;
    }

    protected override void OnEnabled()
    {
        if (firearm != null) firearm!.RegisterShootSoundOverrider(this);
    }

    protected override void OnDisabled()
    {
        if (firearm != null) firearm!.UnregisterShootSoundOverrider(this);
    }
}
