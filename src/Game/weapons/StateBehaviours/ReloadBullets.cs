using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Loads `count` rounds into the weapon once per loop of its state.
public class ReloadBullets : StateBehaviour
{
    public int count = 1;
    /// Fraction of a loop.
    public float normalizedDelay;
    int lastPlayed = -1;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => lastPlayed = -1;

    protected override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (!LoopGate.Pass(ref lastPlayed, state, normalizedDelay)) return;
        var listener = animator.Get<IReloadBulletsListener>();
        if (listener is not null) listener.OnReload(count);
    }
}
