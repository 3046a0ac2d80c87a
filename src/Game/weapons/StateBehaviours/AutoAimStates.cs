using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Tells the weapon spring, when its state is entered, whether the weapon may point at the auto-aim target.
public class AutoAimStateChanger : StateBehaviour
{
    public bool state = true;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => EventManager.Instance.ChangeAimState(state);
}

/// Lets the weapon point at the auto-aim target while its state plays, and forbids it when the state is left.
public class AutoAimStateHandler : StateBehaviour
{
    protected override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => EventManager.Instance.ChangeAimState(true);

    protected override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => EventManager.Instance.ChangeAimState(false);
}
