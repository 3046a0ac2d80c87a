using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Makes the HUD's top panel interactable or not when its state is entered or left.
public class ChangeTopPanelState : StateBehaviour
{
    public enum ZoomState { AllowedOnEnter = 0, DisallowedOnEnter = 1, AllowedOnExit = 2, DisallowedOnExit = 3 }

    public ZoomState newState = ZoomState.DisallowedOnEnter;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
        => ChangeZoomState.Send((int)newState, entering: true, EventManager.Instance.SendTopPanelStateChanged);

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
        => ChangeZoomState.Send((int)newState, entering: false, EventManager.Instance.SendTopPanelStateChanged);
}
