using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's adapter to its navigation agent. Until the navigation interface is built it forwards
/// the calls the brain makes to the agent, and does nothing without one.
public class NavmeshInterface : Behaviour
{
    [Transient] public NavAgent? agent;
    [Transient] public float targetSpeed;

    NavAgent? Agent => agent == null ? null : agent;

    /// Takes the object's navigation agent.
    public virtual void Initialize(SceneObject owner)
    {
        agent = owner.Get<NavAgent>();
        if (agent == null) Log.Info("No Agent Found!");
    }

    /// Sends a destination that differs from the agent's by more than about 0.32 m, while the agent is on.
    public virtual void SetDestination(Vector3 destination)
    {
        var a = Agent;
        if (a == null || !a!.Enabled || !a.IsOnNavMesh) return;
        if ((a.Destination - destination).LengthSquared() <= 0.1f) return;
        a.SetDestination(destination);
    }

    public virtual void SetSpeed(float f)
    {
        targetSpeed = f;
        var a = Agent;
        if (a != null) a!.speed = f;
    }

    public virtual float GetSpeed() => targetSpeed;

    public virtual void SetStoppingDistance(float f)
    {
        var a = Agent;
        if (a != null) a!.stoppingDistance = f;
    }

    public virtual float GetStoppingDistance() => Agent == null ? 0 : Agent!.stoppingDistance;

    /// Whether the agent stands on an off-mesh link.
    public virtual bool OnNavmeshLink() => Agent != null && Agent!.IsOnOffMeshLink;

    /// Switches the agent on or off.
    public void SetState(bool state)
    {
        var a = Agent;
        if (a != null) a!.Enabled = state;
    }
}
