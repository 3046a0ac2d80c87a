using Fallow.Engine.Animation;

namespace Fallow.Game;

/// On a melee weapon's attack state: names its attack to the weapon once per loop of a looping state, once per
/// entry of one that does not loop.
public class MeleeAttack : StateBehaviour
{
    /// "Attack A" or "Attack B".
    public string attackName = "";
    int lastPlayed = -1;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => lastPlayed = -1;

    protected override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (!LoopGate.Pass(ref lastPlayed, state, 0)) return;
        var listener = animator.Get<IMeleeAttackListener>();
        if (listener is not null) listener.Attack(attackName);
    }
}
