using Fallow.Engine.Animation;

namespace Fallow.Game;

/// Parameter tests of an animator by name hash.
public static class AnimatorExtension
{
    /// Whether one of the animator's parameters, in index order, has that name hash.
    public static bool HasParameter(this Animator animator, int hash)
    {
        for (int i = 0; i < animator.ParameterCount; i++)
            if (animator.GetParameter(i).Hash == hash) return true;
        return false;
    }

    /// Fires the trigger when the animator has it; false and nothing done otherwise.
    public static bool TrySetTrigger(this Animator animator, int hash)
    {
        if (!HasParameter(animator, hash)) return false;
        animator.SetTrigger(hash);
        return true;
    }
}
