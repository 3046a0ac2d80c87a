using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The reaction that walks the character to a dynamic-object marker, uses it through the animation and gives
/// the marker back when the use ends.
public class DynamicObject : CustomAIBehaviour
{
    /// Cycles before the character may start using the marker it reached.
    public static int defaultFramesUntilCanReachObject = 5;

    [Transient] public DynamicObjectMarker? marker;
    [Transient] public bool active;
    [Transient] public int framesUntilCanReachObject = defaultFramesUntilCanReachObject;

    DynamicObjectMarker? Marker => marker == null ? null : marker;

    public void StartDynamicObject(DynamicObjectMarker target)
    {
        active = true;
        marker = target;
        target.MarkAsUsed();
        TargetVector = target.Transform.Position;
        var brain = Brain;
        if (brain != null)
        {
            brain!.movingToDynamicObject = true;
            if (brain.GetAgent() != null) brain.GetAgent()!.SetStoppingDistance(0.2f);
        }
        framesUntilCanReachObject = defaultFramesUntilCanReachObject;
    }

    public override void AICycle() => MoveToDynamicObject();

    public void MoveToDynamicObject()
    {
        var brain = Brain;
        var m = Marker;
        if (m == null || brain == null)
        {
            KillBehaviour();
            return;
        }
        var navigation = brain!.GetAgent();
        if (navigation != null) navigation!.SetStoppingDistance(0.1f);
        if (framesUntilCanReachObject < 0 && !brain.usingDynamicObject
            && (m!.Transform.Position - brain.GetTranform().Position).LengthSquared() < 1)
            UseDynamicObject();
        else if (!brain.usingDynamicObject) TargetVector = m!.Transform.Position;
        framesUntilCanReachObject--;
    }

    /// The character stops, lowers its gun and plays the marker's use.
    public void UseDynamicObject()
    {
        var brain = Brain;
        var m = Marker;
        if (brain == null || m == null) return;
        brain!.SetSpeed(0);
        if (rotateToAimGunScript != null) rotateToAimGunScript!.Deactivate();
        if (brain.gunScript != null) brain.gunScript!.canCurrentlyFire = false;
        var navigation = brain.GetAgent();
        if (navigation != null) navigation!.DisableAgent();
        brain.usingDynamicObject = true;
        var anim = brain.animationScript;
        if (anim != null)
            anim!.Launch(anim.DynamicObjectAnimation(m!, m.Animation, m.FinishAnimation, m.Transform.Forward, this, m.RandomTime, m_StillActive),
                nameof(AnimationScript.DynamicObjectAnimation));
        else
        {
            // Nothing would play the use: it acts and ends at once.
            AffectDynamicObject();
            EndDynamicObjectUsage();
        }
    }

    // made with the behaviour: a use a few seconds apart, for every character, made one each time
    readonly Func<bool> m_StillActive;
    public DynamicObject() => m_StillActive = StillActive;
    bool StillActive() => active;

    /// The marker's object is told by the marker's method name.
    public virtual void AffectDynamicObject()
    {
        var m = Marker;
        if (m != null && !string.IsNullOrEmpty(m!.Method)) m.Object.Message(m.Method);
    }

    /// The use is over (or was given up on the way): the character walks and may fire again, and the marker is
    /// free for others.
    public virtual void EndDynamicObjectUsage()
    {
        active = false;
        var brain = Brain;
        if (brain != null)
        {
            var navigation = brain!.GetAgent();
            if (navigation != null) navigation!.EnableAgent();
            if (brain.usingDynamicObject)
            {
                brain.SetProperSpeed();
                brain.SetOrigStoppingDistance();
                if (brain.gunScript != null) brain.gunScript!.canCurrentlyFire = true;
            }
            brain.usingDynamicObject = false;
            brain.movingToDynamicObject = false;
        }
        var m = Marker;
        if (m != null) m!.MarkAsUnused();
        marker = null;
    }

    public override void OnEndBehaviour() => EndDynamicObjectUsage();
}
