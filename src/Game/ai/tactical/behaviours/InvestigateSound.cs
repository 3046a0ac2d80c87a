using Fallow.Engine.Scene;
using System.Numerics;

namespace Fallow.Game.Drelmak;

/// The reaction that walks to the last heard noise and ends once within the call-off radius of it, when the
/// noise is forgotten or when the brain engages.
public class InvestigateSound : CustomAIBehaviour
{
    [Transient] public float radiusToCallOffSearch;

    public override void Initiate()
    {
        base.Initiate();
        if (Brain != null) radiusToCallOffSearch = Brain!.radiusToCallOffSearch;
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain != null && brain!.lastHeardNoisePos is Vector3 noise && !brain.engaging && Remaining(brain, noise) >= radiusToCallOffSearch)
        {
            TargetVector = noise;
            return;
        }
        KillBehaviour();
    }

    // The path's remaining length while the agent walks to the noise; before that path exists, the straight
    // distance to the noise.
    static float Remaining(BaseScript brain, Vector3 noise)
    {
        var navigation = brain.GetAgent();
        var agent = brain.Object.Get<Fallow.Engine.Navigation.NavAgent>();
        if (navigation != null && agent != null && agent!.Enabled && agent.HasPath && (agent.Destination - noise).LengthSquared() < 0.25f)
            return navigation!.GetRemainingDistance();
        return Vector3.Distance(brain.GetTranform().Position, noise);
    }
}
