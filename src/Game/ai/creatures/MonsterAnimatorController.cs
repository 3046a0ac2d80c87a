using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Sets the animator's speed parameter to the creature's true speed in metres per second, vertical movement
/// included.
public class MonsterAnimatorController : Behaviour
{
    public string velocityName = "Velocity";

    Animator? animator;
    NavAgent? agent;
    System.Numerics.Vector3 previousPosition;
    int velocityHash;

    protected override void OnWake()
    {
        animator = GetInChildren<Animator>(includeInactive: true);
        agent = Get<NavAgent>();
        velocityHash = AnimationHash.Of(velocityName);
        previousPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (animator == null || !animator!.IsActiveAndEnabled) return;
        float dt = GameTime.Delta;
        // A paused frame has no speed to measure: the parameter keeps its last value.
        if (dt <= 0) return;
        animator!.SetFloat(velocityHash, System.Numerics.Vector3.Distance(Transform.Position, previousPosition) / dt);
    }

    protected override void OnAfterFrame() => previousPosition = Transform.Position;
}
