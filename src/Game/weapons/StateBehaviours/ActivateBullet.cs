using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Shows round `index` of the reload animation when its state is entered.
public class ActivateBullet : StateBehaviour
{
    public int index;
    /// Seconds.
    public float delay = 0.2f;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        var handler = animator.Get<IOnActivateBulletHandler>();
        if (handler is not null) handler.Activate(index, delay);
    }
}
