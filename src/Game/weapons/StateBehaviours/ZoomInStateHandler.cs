using Fallow.Engine.Animation;

namespace Fallow.Game;

/// On the state that brings a weapon to the eye: the zoom starts on entering, the sight's view on leaving.
public class ZoomInStateHandler : StateBehaviour
{
    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.EnterZoomState();
    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.SniperZoom(true);
}
