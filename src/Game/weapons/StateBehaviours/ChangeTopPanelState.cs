using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Makes the HUD's top panel interactable or not when its state is entered or left.
public class ChangeTopPanelState : StateBehaviour
{
    public enum ZoomState { AllowedOnEnter = 0, DisallowedOnEnter = 1, AllowedOnExit = 2, DisallowedOnExit = 3 }

    public ZoomState newState = ZoomState.DisallowedOnEnter;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (newState == ZoomState.AllowedOnEnter) EventManager.Instance.SendTopPanelStateChanged(true);
        else if (newState == ZoomState.DisallowedOnEnter) EventManager.Instance.SendTopPanelStateChanged(false);
    }

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (newState == ZoomState.AllowedOnExit) EventManager.Instance.SendTopPanelStateChanged(true);
        else if (newState == ZoomState.DisallowedOnExit) EventManager.Instance.SendTopPanelStateChanged(false);
    }
}
