using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Sets an integer parameter of the animator to a random value below `max` on every update of its state, so
/// the state can branch to one of several variations.
public class GenerateRandomIntStateMachineBehaviour : StateBehaviour
{
    [Designer] int max = 5;
    [Designer] string intName = "";

    protected override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
        => animator.SetInteger(intName, zu_MathUtility.Source.Next(0, max));
}
