namespace Fallow.Engine.Animation;

/// Code attached to a controller state. Each animator makes its own instance per state from the controller's
/// data (public fields are designer values), so working fields belong to one state of one animator. The animator
/// calls enter when the state starts (at the start of a transition into it), update on every frame while it plays
/// (also during transitions into and out of it), and exit when it is left (at the end of the transition out).
/// Every call runs inside the engine's guard.
public abstract class StateBehaviour
{
    protected internal virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    protected internal virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) { }
    protected internal virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
}
