/*
 * Steers a character off a grenade in three stages. Initiate copies the grenade's position, saves
 * the agent's stopping distance and acceleration and picks a destination; AICycle raises speed and
 * acceleration and steers there until arrival or timeout; OnEndBehaviour puts the saved settings
 * back. A start without a grenade or a destination sets `over`, which makes a later cycle end at
 * once.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The flight from a grenade: to a point on the mesh beyond it, away from it, at full dodge speed; it gives up
/// after `timeToGiveUp` seconds of cycles.
public class RunAwayFromGrenade : CustomAIBehaviour
{
    public const float GiveUpTime = 5;

    [Transient] public float timeToGiveUp = GiveUpTime;
    [Transient] public float myOrigStoppingDist, origAcceleration;
    [Transient] public bool targetSettedUp;
    [Transient] public Vector3 positionToRunTo, positionToRunFrom;
    bool over;

    public override void Initiate()
    {
        base.Initiate();
        over = false;
        targetSettedUp = false;
        timeToGiveUp = GiveUpTime;
        var brain = Brain;
        if (brain == null || brain!.transformToRunFrom == null) { End(); return; }
        positionToRunFrom = brain.transformToRunFrom!.Position;
        var nav = brain.GetAgent();
        if (nav != null)
        {
            myOrigStoppingDist = nav!.GetStoppingDistance();
            origAcceleration = nav.GetAcceleration();
        }
        // No point on the mesh: there is nowhere to run to.
        if (!GetPositionToMoveTo(brain, nav)) End();
    }

    bool GetPositionToMoveTo(BaseScript brain, NavmeshInterface? nav)
    {
        var away = brain.GetTranform().Position - positionToRunFrom;
        away.Y = 0;
        // Normalizing a zero vector would give NaN, so a character right on or above the grenade
        // runs along X.
        away = away.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(away);
        // With distToRunFromGrenades at 10, this offset is 20 long and the random one below 10 to
        // 15, so a candidate lies 5 to 35 from the grenade.
        away *= 2 * brain.distToRunFromGrenades;
        var filter = new NavQueryFilter(AgentTypes.Human, nav == null ? NavMesh.AllAreas : nav!.GetAreaMask());
        for (int i = 0; i < 10; i++)
        {
            var r = new Vector3(TacticalDice.Value - 0.5f, 0, TacticalDice.Value - 0.5f);
            r = r.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(r) * brain.distToRunFromGrenades * (1 + 0.5f * TacticalDice.Value);
            if (NavMesh.SamplePosition(positionToRunFrom + away + r, out var hit, 1, filter))
            {
                positionToRunTo = hit.Position;
                return true;
            }
        }
        return false;
    }

    void End()
    {
        over = true;
        KillBehaviour();
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null || over) { KillBehaviour(); return; }
        brain!.SetMaxDodgeSpeed();
        var nav = brain.GetAgent();
        if (nav != null)
        {
            nav!.SetStoppingDistance(0.5f);
            nav.SetAcceleration(10000);
        }
        if (targetSettedUp)
        {
            // Checked only after a cycle has set TargetVector, since before that the remaining
            // distance would belong to an earlier path. Once the grenade's transform is gone, only
            // the timer ends the run.
            bool reached = brain.transformToRunFrom != null && nav != null && !nav!.PathPending() && nav.GetRemainingDistance() < 1;
            if (timeToGiveUp < 0 || reached) { KillBehaviour(); return; }
        }
        TargetVector = positionToRunTo;
        timeToGiveUp -= brain.cycleTime;
        targetSettedUp = true;
    }

    public override void OnEndBehaviour()
    {
        var brain = Brain;
        if (brain == null) return;
        brain!.isDodging = false;
        var nav = brain.GetAgent();
        // Without a finished cycle the agent's settings were not changed here, and the saved
        // values may still be 0.
        if (nav == null || !targetSettedUp) return;
        nav!.SetStoppingDistance(myOrigStoppingDist);
        nav.SetAcceleration(origAcceleration);
        brain.SetRunSpeed();
    }
}
