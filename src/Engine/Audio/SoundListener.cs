using Fallow.Engine.Scene;

namespace Fallow.Engine.Audio;

/// The ears of the game, usually on the camera: positional sources are heard from here. The global volume
/// and pause act on every source whether or not a listener object exists.
public sealed class SoundListener : Behaviour
{
    static readonly List<SoundListener> enabled = new();
    static float volume = 1f;

    /// Overall level 0..1 on everything heard.
    public static float Volume { get => volume; set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// Holds every source where it is; they still report as playing and resume where they were.
    public static bool Paused { get; set; }

    /// The listener positional sound is heard from: the one enabled last, or null.
    public static SoundListener? Current => enabled.Count > 0 ? enabled[^1] : null;

    private protected override void EngineEnable() { enabled.Remove(this); enabled.Add(this); }
    private protected override void EngineDisable() => enabled.Remove(this);
    private protected override void EngineDestroy() => enabled.Remove(this);

    internal static void ResetAll()
    {
        enabled.Clear();
        volume = 1f;
        Paused = false;
    }
}
