using Fallow.Engine.Audio;

namespace Fallow.Game;

/// The named-sound service of the scene.
public class AudioManager : Singleton<AudioManager>
{
    static bool muteOn;

    /// Whether all sound is muted.
    public static bool MuteOn
    {
        get => muteOn;
        set
        {
            if (muteOn == value) return;
            SoundListener.Volume = value ? 0f : 1f;
            muteOn = value;
            onMuteStateChanged?.Invoke(value);
        }
    }

    /// Raised when the mute flag changes.
    public static event Action<bool>? onMuteStateChanged;

    /// Mutes or unmutes all sound: the flag, then the global listener's pause and volume.
    public void MuteSound(bool enabled)
    {
        MuteOn = enabled;
        SoundListener.Paused = enabled;
        SoundListener.Volume = enabled ? 0f : 1f;
    }
}
