using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Allows or forbids zooming when its state is entered or left.
public class ChangeZoomState : StateBehaviour
{
    public enum ZoomState { AllowedOnEnter = 0, DisallowedOnEnter = 1, AllowedOnExit = 2, DisallowedOnExit = 3 }

    public ZoomState newZoomState = ZoomState.DisallowedOnEnter;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
        => Send((int)newZoomState, entering: true, EventManager.Instance.SendZoomAllowmentStateChanged);

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
        => Send((int)newZoomState, entering: false, EventManager.Instance.SendZoomAllowmentStateChanged);

    /// Raises the notice for a setting that acts at this moment: 0 allows and 1 forbids on entering, 2 and 3 on
    /// leaving; other moments raise nothing.
    internal static void Send(int setting, bool entering, Action<bool> notice)
    {
        int at = entering ? 0 : 2;
        if (setting == at) notice(true);
        else if (setting == at + 1) notice(false);
    }
}
