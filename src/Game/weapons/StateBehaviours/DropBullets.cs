using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Drops the spent rounds when its state is entered.
public class DropBullets : StateBehaviour
{
    /// Seconds.
    public float delay = 0.5f;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        var handler = animator.Get<IOnDropBulletsHandler>();
        if (handler is not null) handler.DropBullets(delay);
    }
}
