using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Plays a state on the animation controller of a registered scene object and holds its node until the state
/// has played to the mark, or has been left after it started. Without a controller it is ready at once.
public class PlayAnimation : Action, IContinuousAction, IOnEnterHandler
{
    public float waitForNormalized = 1;    // normalised play time (1: one full play) at which the step is ready
    public float startNormalizedTime;      // where the state starts
    public int layer;
    public string animationName = "";
    [Transient] public int hash;           // the state's name hash, made on entry
    public SceneObjectReference target = new();
    [Transient] public bool inState;       // the state was current at the last readiness test
    Animator? animator;

    /// The target's controller, cached once found.
    public Animator? Animator
    {
        get
        {
            if (animator != null) return animator;
            var obj = target.Object;
            animator = obj != null ? obj!.Get<Animator>() : null;
            return animator == null ? null : animator;
        }
    }

    public virtual void OnEnter(Transition? transition)
    {
        var controller = Animator;
        if (controller == null) return;
        hash = AnimationHash.Of(animationName);
        controller!.Play(animationName, layer, startNormalizedTime);   // by name: the same hash, and a missing state is named
        inState = false;
    }

    public virtual bool IsReady
    {
        get
        {
            var controller = Animator;
            if (controller == null) return true;
            var state = controller!.GetCurrentStateInfo(layer);
            bool current = state.ShortNameHash == hash;
            if (!current && inState) return true;       // it played and has been left
            inState = current;
            if (!current) return false;                  // not started yet
            return state.NormalizedTime >= waitForNormalized;
        }
    }
}
