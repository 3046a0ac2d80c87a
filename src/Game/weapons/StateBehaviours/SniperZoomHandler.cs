using Fallow.Engine;
using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Shows the scope view `delay` seconds after its state is entered and takes it away when the state is left.
public class SniperZoomHandler : StateBehaviour
{
    /// Seconds.
    public float delay;
    float timeToEnterState;
    bool isInZoom;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        timeToEnterState = (float)GameTime.Now + delay;
        isInZoom = false;
    }

    protected override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (isInZoom || GameTime.Now < timeToEnterState) return;
        EventManager.Instance.SniperZoom(true);
        isInZoom = true;
    }

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        isInZoom = false;
        EventManager.Instance.SniperZoom(false);
    }
}
