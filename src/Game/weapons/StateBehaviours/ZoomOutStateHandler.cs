using Fallow.Engine.Animation;

namespace Fallow.Game;

/// On the state that lowers a weapon from the eye: the sight's view ends on entering, the zoom on leaving.
public class ZoomOutStateHandler : StateBehaviour
{
    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.SniperZoom(false);
    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.ExitZoomState();
}
