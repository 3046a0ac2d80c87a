using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The reaction to a heavy hit: the character stops, its body staggers back and it carries on from where the
/// body ended up. Without room behind it there is no stagger.
public class Stagger : CustomAIBehaviour
{
    // Set when the stagger ended before the brain installed it: the first cycle step frees the slot.
    bool over;

    public override void Initiate()
    {
        base.Initiate();
        over = false;
        var brain = Brain;
        if (brain == null) { over = true; return; }
        var anim = brain!.animationScript;
        var body = anim != null && anim!.myAIBodyTransform != null ? anim.myAIBodyTransform! : Transform;
        // Tested at the dodge's clear height, so that the ground under the feet does not count.
        var from = brain.GetTranform().Position + brain.dodgeClearHeightCheckPos;
        if (Physics.Raycast(from, -body.Forward, brain.minDistRequiredToStagger, layerMask.Value, TriggerRule.Ignore))
        {
            End();
            return;
        }
        StopAllRoutines();
        StartRoutine(StaggerRoutine());
    }

    void End()
    {
        over = true;
        KillBehaviour();
    }

    public override void AICycle()
    {
        if (over) KillBehaviour();
    }

    IEnumerator StaggerRoutine()
    {
        var brain = Brain!;
        TargetVector = brain.GetTranform().Position;
        var anim = BodyBack.Halt(brain);
        if (anim != null) anim!.PlayStaggerAnimation();
        yield return Wait.Seconds(brain.staggerTime);
        BodyBack.Resume(brain);
        End();
    }
}

/// A move that switches the agent off for an animation, and its end: it comes back at the body's position.
static class BodyBack
{
    /// The agent off, the aiming and turning stopped; the animation driver, to play the move.
    public static AnimationScript? Halt(BaseScript brain)
    {
        var nav = brain.GetAgent();
        if (nav != null) nav!.DisableAgent();
        if (brain.headLookScript != null) brain.headLookScript!.Deactivate();
        var anim = brain.animationScript == null ? null : brain.animationScript;
        if (anim != null) anim!.StopRot();
        return anim;
    }

    public static void Resume(BaseScript brain)
    {
        var nav = brain.GetAgent();
        var anim = brain.animationScript;
        var body = anim != null && anim!.myAIBodyTransform != null ? anim.myAIBodyTransform! : null;
        if (body != null && !ReferenceEquals(body, brain.Transform))
        {
            var at = body!.Position - (anim!.bodyOffset);
            brain.GetTranform().Position = at;
        }
        if (nav != null)
        {
            nav!.EnableAgent();
            if (nav.agent != null) nav.agent!.Warp(brain.GetTranform().Position);
        }
        if (brain.headLookScript != null) brain.headLookScript!.Activate();
        if (anim != null) anim!.StartRot();
        brain.SetRunSpeed();
    }
}
