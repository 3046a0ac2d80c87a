using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Audio;

/// The audio layer's place in the frame: play positions and mixer blends advance by real time at the start
/// of each frame; after drawing, each voice's level and balance are worked out for the device.
public sealed class AudioModule : IEngineModule
{
    /// Number of clips playing (main plays and one-shots), for diagnostics.
    public static int VoiceCount => VoiceTable.Active.Count;

    public AudioModule()
    {
        // Content: sound definitions become clips at load ("Sounds/Shot" is Sounds/Shot.sound), mixers
        // with their groups and snapshots.
        Assets.RegisterKind(new[] { ".sound" }, SoundDefinition.Load);
        Assets.RegisterKind(new[] { ".mixer" }, Mixer.Load);
    }

    public void Reset()
    {
        VoiceTable.Clear();
        SoundListener.ResetAll();
        Mixer.StopAllBlends();
    }

    public void BeginFrame()
    {
        // Sound runs in real time: a paused game still plays its menu sounds; the listener pause holds them.
        float dt = GameTime.UnscaledDelta;
        VoiceTable.Advance(dt);
        Mixer.AdvanceAll(dt);
    }

    public void Present() => VoiceTable.Prepare();

    public void Shutdown() => VoiceTable.Clear();
}
