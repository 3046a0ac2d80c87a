using Fallow.Engine;
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A chat between two characters: each walks to the other, and once they stand close both face each other,
/// talk a little later and end after the chat's time.
public class TalkWithSomeone : CustomAIBehaviour
{
    /// Stopping distance while walking to the partner; within twice it (squared) the chat starts.
    public const float range = 1.5f;

    [Transient] public BaseScript? other;
    [Transient] public bool isWaitingForFinish;
    [Transient] public float time;
    [Transient] public float startTime;

    public BaseScript? Other => other == null ? null : other;

    public void Init(BaseScript partner, float length)
    {
        startTime = (float)GameTime.Now + TacticalDice.Range(0, 3);
        isWaitingForFinish = false;
        time = length;
        other = partner;
    }

    public override void EachFrame()
    {
        var partner = Other;
        var brain = Brain;
        if (partner == null || brain == null || !partner!.Object.ActiveInHierarchy)
        {
            KillBehaviour();
            return;
        }
        var navigation = brain!.GetAgent();
        if (navigation != null) navigation!.SetStoppingDistance(range);
        var there = partner.GetTranform().Position;
        var to = there - brain.GetTranform().Position;
        if (to.LengthSquared() < 2 * range)
        {
            var anim = brain.animationScript;
            if (anim != null) anim!.SetDirectionToFace(to);
            if (!isWaitingForFinish)
            {
                isWaitingForFinish = true;
                CallLater(nameof(SetIsTalking), TacticalDice.Range(0, 3));
                CallLater(nameof(Finish), time);
            }
        }
        TargetVector = there;
    }

    public void SetIsTalking()
    {
        var anim = Brain == null ? null : Brain!.animationScript;
        if (anim != null && anim!.animator != null) anim.SetIsTalking(true);
    }

    public void Finish() => KillBehaviour();

    public override void OnEndBehaviour()
    {
        CancelCall();
        isWaitingForFinish = false;
        var brain = Brain;
        if (brain != null)
        {
            brain!.SetOrigStoppingDistance();
            if (brain.animationScript != null)
            {
                brain.animationScript!.SetIsTalking(false);
                brain.animationScript.StopFacing();
            }
        }
        var partner = Other;
        other = null;
        // The partner leaves its chat too; its own end finds this one gone.
        if (partner != null && partner!.IsTalking && partner.usingOverrideBehaviour) partner.KillOverrideBehaviour();
    }
}
