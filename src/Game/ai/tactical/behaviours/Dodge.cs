using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A quick sidestep to a random side. Each dodge ends by removing its component, so the next one starts fresh:
/// the brain adds the same component again, with the fields of a new one.
public class Dodge : CustomAIBehaviour
{
    // How long a dodge waits for its path before it gives up.
    const int MaxFramesForPath = 30;

    [Transient] public float myOrigStoppingDist, origAcceleration;
    [Transient] public bool dodgeRight;
    bool restored;

    public override void Initiate()
    {
        base.Initiate();
        var brain = Brain;
        if (brain == null) return;
        var nav = brain!.GetAgent();
        if (nav != null)
        {
            myOrigStoppingDist = nav!.GetStoppingDistance();
            origAcceleration = nav.GetAcceleration();
        }
        if (brain.animationScript != null) brain.animationScript!.SetEngaging();
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null || brain!.isDodging) return;
        if (!AquireDodgingTarget()) { KillBehaviour(); return; }
        var steps = brain.spareDodgeSteps ?? new SetDodge();
        brain.spareDodgeSteps = null;
        steps.Set(this);
        Launch(steps, nameof(SetDodge));
    }

    /// A point to the left or right, as far as the agent's speed carries in the dodge time, with a clear line.
    public bool AquireDodgingTarget()
    {
        var brain = Brain;
        if (brain == null) return false;
        var anim = brain!.animationScript;
        var body = anim != null && anim!.myAIBodyTransform != null ? anim.myAIBodyTransform! : Transform;
        dodgeRight = TacticalDice.Value < 0.5f;
        var dir = dodgeRight ? body.Right : -body.Right;
        var nav = brain.GetAgent();
        float speed = nav == null ? brain.runSpeed : nav!.GetSpeed();
        var me = brain.GetTranform().Position;
        var p = me + dir * speed * brain.dodgingTime;
        var up = brain.dodgeClearHeightCheckPos;
        if (Physics.Linecast(me + up, p + up, layerMask.Value, TriggerRule.Ignore)) return false;
        TargetVector = p;
        return true;
    }

    // A dodge's steps as a record its brain keeps for the next dodge once it has run (one stopped on the way, with
    // its component, is dropped): the component is new for each dodge, the brain is not.
    internal sealed class SetDodge : IEnumerator
    {
        Dodge? dodge;
        BaseScript? brain;
        NavmeshInterface? nav;
        AnimationScript? anim;
        int step, framesWaited;

        public object? Current { get; private set; }

        public void Set(Dodge dodge) { this.dodge = dodge; Reset(); }

        public void Reset() { step = 0; framesWaited = 0; Current = null; brain = null; nav = null; anim = null; }

        public bool MoveNext()
        {
            var d = dodge!;
            switch (step)
            {
                case 0:
                    brain = d.Brain!;
                    nav = brain.GetAgent();
                    anim = brain.animationScript;
                    d.restored = false;
                    if (nav != null)
                    {
                        nav!.SetSpeed(brain.dodgingSpeed.Evaluate(TacticalDice.Value));
                        nav.SetStoppingDistance(0);
                        nav.SetAcceleration(10000);
                    }
                    brain.isDodging = true;
                    if (brain.headLookScript != null) brain.headLookScript!.Deactivate();
                    if (anim != null) anim!.currentlyRotating = false;
                    goto case 1;
                case 1:
                    if (framesWaited < MaxFramesForPath && nav != null && !nav!.HasPath())
                    {
                        framesWaited++;
                        return Yield(1, Wait.NextFrame);
                    }
                    if (nav == null || !nav!.HaveOffMeshLinkInPath())
                    {
                        if (anim != null) anim!.PlayDodgingAnimation(d.dodgeRight);
                        return Yield(2, Wait.Seconds(brain!.dodgingTime));
                    }
                    goto case 2;
                case 2:
                    var b = brain!;
                    d.KillBehaviour();
                    dodge = null;
                    Reset();
                    step = 3;
                    b.spareDodgeSteps = this;
                    return false;
            }
            return false;
        }

        bool Yield(int next, object wait) { step = next; Current = wait; return true; }
    }

    void Restore()
    {
        if (restored) return;
        restored = true;
        var brain = Brain;
        if (brain == null) return;
        if (brain!.headLookScript != null) brain.headLookScript!.Activate();
        if (brain.animationScript != null) brain.animationScript!.currentlyRotating = true;
        var nav = brain.GetAgent();
        if (nav != null)
        {
            nav!.SetAcceleration(origAcceleration);
            nav.SetStoppingDistance(myOrigStoppingDist);
        }
        brain.SetRunSpeed();
        brain.isDodging = false;
    }

    public override void OnEndBehaviour()
    {
        Restore();
        Destroy(this);
    }

    protected override void OnDestroyed()
    {
        if (baseScript is not null) baseScript.KeepSpare(this);
    }

    /// The fields of a new dodge.
    internal void MakeFresh()
    {
        ClearReferences();
        myOrigStoppingDist = origAcceleration = 0;
        dodgeRight = restored = false;
    }
}
