using Fallow.Engine.Animation;

namespace Fallow.Game;

/// On a zoom state without a sight's view: the zoom lasts as long as the state.
public class ZoomStateChanger : StateBehaviour
{
    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.EnterZoomState();
    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.ExitZoomState();
}
