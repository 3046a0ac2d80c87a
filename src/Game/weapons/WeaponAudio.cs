using Fallow.Engine.Audio;

namespace Fallow.Game;

/// A weapon's sound record, filled on its template.
public class WeaponAudio
{
    public SoundClip? fire;
    public SoundClip? zoom;
    public SoundClip? putaway;
    public SoundClip? retrieve;
    /// The dry click, also the misfire click.
    public SoundClip? empty;
}

public class PistolAudio : WeaponAudio
{
    public SoundClip? attach_detach_silencer;
    public SoundClip? fire_silenced;
}

public class RifleAudio : WeaponAudio { }

public class MachineGunAudio : WeaponAudio { }

public class ShotgunAudio : WeaponAudio { }

public class SniperAudio : WeaponAudio { }
