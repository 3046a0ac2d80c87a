using Fallow.Engine.Animation;

namespace Fallow.Game;

/// On a weapon's reload state: announces entering and leaving it.
public class ReloadStateHandler : StateBehaviour
{
    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.EnterReloadState(state);
    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.ExitReloadState();
}
