using Fallow.Engine.Animation;

namespace Fallow.Game;

/// On a weapon's put-away state: announces leaving it, which ends the put-away.
public class PutAwayStateHandler : StateBehaviour
{
    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => EventManager.Instance.ExitPutAwayState();
}
