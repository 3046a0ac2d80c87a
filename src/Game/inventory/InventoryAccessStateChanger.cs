using Fallow.Engine.Animation;

namespace Fallow.Game;

/// An animation state that allows or refuses opening the inventory when it is entered or left (a climb refuses
/// it while it lasts).
public class InventoryAccessStateChanger : StateBehaviour
{
    public enum Mode { AllowOnEnter = 0, DisallowOnEnter = 1, AllowOnExit = 2, DisallowOnExit = 3 }

    public Mode mode;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (mode == Mode.AllowOnEnter) EventManager.Instance.SendInventoryAccessStateChanged(true);
        else if (mode == Mode.DisallowOnEnter) EventManager.Instance.SendInventoryAccessStateChanged(false);
    }

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (mode == Mode.AllowOnExit) EventManager.Instance.SendInventoryAccessStateChanged(true);
        else if (mode == Mode.DisallowOnExit) EventManager.Instance.SendInventoryAccessStateChanged(false);
    }
}
