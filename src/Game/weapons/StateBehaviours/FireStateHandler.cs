using Fallow.Engine.Animation;

namespace Fallow.Game;

/// On a weapon's fire state: announces entering and leaving it.
public class FireStateHandler : StateBehaviour
{
    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.EnterFireState(state);
    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.ExitFireState();
}
