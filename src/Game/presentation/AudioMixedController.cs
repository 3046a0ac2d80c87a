using System.Collections;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Switches the sound mixer between its default, muted and contused snapshots, always by the mixer's own timed
/// blends. It sits under the player, where explosions look for it.
public class AudioMixedController : Behaviour
{
    public MixerSnapshot? defaultSnapshot;
    /// Seconds of the blend into the contused snapshot.
    public float transitionToContusionTime = 0.2f;
    /// Seconds held fully contused.
    public float contusionFullTime = 2;
    /// Seconds of the blend from the contused snapshot back to the default one.
    public float contisionEffectLength = 5;
    public MixerSnapshot? contusedSnapshot;
    public MixerSnapshot? mutedSnapshot;

    static AudioMixedController? controller;
    Action? m_Muted, m_Default;

    /// The scene's controller, found on first use and kept until it is destroyed.
    public static AudioMixedController? Instance
    {
        get
        {
            if (controller == null) controller = EngineObject.FindFirst<AudioMixedController>();
            return controller == null ? null : controller;
        }
    }

    protected override void OnStart()
    {
        var events = EventManager.Instance;
        events.OnEnterToGlobalMap += m_Muted ??= Mute;
        events.OnExitFromGlobalMap += m_Default ??= Restore;
        events.OnLevelReloadEnd += m_Default;
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        events.OnEnterToGlobalMap -= m_Muted;
        events.OnExitFromGlobalMap -= m_Default;
        events.OnLevelReloadEnd -= m_Default;
    }

    void Mute() => SetState(false);
    void Restore() => SetState(true);

    /// True: the default snapshot at once; false: the muted one at once.
    public void SetState(bool isPlaying) => Blend(isPlaying ? defaultSnapshot : mutedSnapshot, 0);

    /// Starts a contusion: into the contused snapshot, held, and back to the default one. A second contusion
    /// runs beside the first and ends with its own blend back.
    public void OnContusion()
    {
        if (Object.ActiveInHierarchy) StartRoutine(Contusion());
    }

    IEnumerator Contusion()
    {
        Blend(contusedSnapshot, transitionToContusionTime);
        yield return Wait.RealSeconds(transitionToContusionTime + contusionFullTime);
        Blend(defaultSnapshot, contisionEffectLength);
    }

    static void Blend(MixerSnapshot? snapshot, float seconds)
    {
        if (snapshot != null) snapshot!.TransitionTo(seconds);
    }
}
