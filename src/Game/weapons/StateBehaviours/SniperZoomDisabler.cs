using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Drops the scope view for the length of its state (a zoomed sniper weapon's reload) and brings it back after.
public class SniperZoomDisabler : StateBehaviour
{
    bool wasActive;

    static zu_Activity? Zoom
    {
        get
        {
            var player = Player.Instance;
            var bus = player == null ? null : player!.FPPlayer;
            return bus == null ? null : bus!.Zoom;
        }
    }

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        var zoom = Zoom;
        wasActive = zoom is not null && zoom.Active;
        if (!wasActive) return;
        zoom!.Stop();
        EventManager.Instance.SniperZoom(false);
    }

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        var zoom = Zoom;
        if (wasActive && zoom is not null && zoom.TryStart()) EventManager.Instance.SniperZoom(true);
    }
}
