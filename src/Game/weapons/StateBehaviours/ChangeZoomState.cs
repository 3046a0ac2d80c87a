using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Allows or forbids zooming when its state is entered or left.
public class ChangeZoomState : StateBehaviour
{
    public enum ZoomState { AllowedOnEnter = 0, DisallowedOnEnter = 1, AllowedOnExit = 2, DisallowedOnExit = 3 }

    public ZoomState newZoomState = ZoomState.DisallowedOnEnter;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (newZoomState == ZoomState.AllowedOnEnter) EventManager.Instance.SendZoomAllowmentStateChanged(true);
        else if (newZoomState == ZoomState.DisallowedOnEnter) EventManager.Instance.SendZoomAllowmentStateChanged(false);
    }

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (newZoomState == ZoomState.AllowedOnExit) EventManager.Instance.SendZoomAllowmentStateChanged(true);
        else if (newZoomState == ZoomState.DisallowedOnExit) EventManager.Instance.SendZoomAllowmentStateChanged(false);
    }
}
