using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's adapter to its navigation agent: everything the brain, its behaviours and the animation
/// ask of movement goes through these calls. Each frame it slows the agent when it moves sideways or backwards,
/// measures the character's real velocity, and in battle gives the agent back its full set of areas.
public class NavmeshInterface : Behaviour
{
    /// The agent's area mask as it was when initialised.
    [Transient] public NavMeshAreaReference battleArea = new();
    /// Its forward direction counts as the character's facing for the speed curve; none: the own transform.
    public Transform? forwardProvider;
    [Transient] public NavAgent? agent;
    [Transient] public Vector3 lastPos, returnVel;
    [Transient] public Transform? myTransform;
    [Transient] public AnimationScript? animationScript;
    [Transient] public bool hasAnimationScript;
    [Transient] public RotateToAimGunScript? gun;
    [Transient] public float targetSpeed;
    /// From the cosine between facing and travel to a speed factor.
    public Curve speedOverAngle = Curve.Linear(0, 0.5f, 1, 1);

    NavAgent? Agent => agent == null ? null : agent;
    bool Live => Agent != null && Agent!.Enabled && Agent.IsOnNavMesh;

    public int Type => 0;

    public virtual void Initialize(SceneObject owner)
    {
        animationScript = owner.Get<AnimationScript>();
        hasAnimationScript = animationScript != null;
        gun = owner.Get<RotateToAimGunScript>();
        agent = owner.Get<NavAgent>();
        myTransform = Transform;
        lastPos = Transform.Position;
        if (agent == null) { Log.Info("No Agent Found!"); return; }
        battleArea.Value = agent!.areaMask;
        targetSpeed = agent.speed;
    }

    /// Sends a destination that differs from the agent's by more than about 0.32 m, while the agent is on and stands
    /// on a mesh.
    public virtual void SetDestination(Vector3 destianation)
    {
        var a = Agent;
        if (a == null || !a!.Enabled || !a.IsOnNavMesh) return;
        if ((a.Destination - destianation).LengthSquared() <= 0.1f) return;
        a.SetDestination(destianation);
    }

    public virtual bool ReachedDestination()
    {
        if (!Live) return false;
        var a = Agent!;
        float left = a.RemainingDistance;
        return float.IsFinite(left) && left <= Math.Max(0.2f, a.stoppingDistance * 1.1f) && !a.PathPending;
    }

    public virtual bool PathPartial() => Agent != null && Agent!.PathStatus == NavPathStatus.Partial;
    /// The measured velocity, not the agent's wish.
    public virtual Vector3 GetDesiredVelocity() => returnVel;
    public virtual bool PathPending() => Agent != null && Agent!.PathPending;
    public virtual bool HasPath() => Agent != null && Agent!.HasPath;
    public virtual Vector3[] GetNavmeshVertices()
    {
        // every cover finder asks at its start and at each search: worked out once for each state of the meshes
        if (sharedVerticesVersion != NavMesh.Version)
        {
            sharedVertices = NavMesh.CalculateTriangulation().Vertices;
            sharedVerticesVersion = NavMesh.Version;
        }
        return sharedVertices;
    }
    static Vector3[] sharedVertices = Array.Empty<Vector3>();
    static int sharedVerticesVersion = int.MinValue;
    public virtual void SetSpeed(float f) => targetSpeed = f;
    public virtual float GetSpeed() => targetSpeed;
    public virtual void SetAcceleration(float f) { if (Agent != null) Agent!.acceleration = f; }
    public virtual float GetAcceleration() => Agent == null ? 0 : Agent!.acceleration;
    public virtual void SetStoppingDistance(float f) { if (Agent != null) Agent!.stoppingDistance = f; }
    public virtual float GetStoppingDistance() => Agent == null ? 0 : Agent!.stoppingDistance;

    public virtual float GetRemainingDistance()
    {
        if (Agent != null && Agent!.PathStatus == NavPathStatus.Invalid) return float.PositiveInfinity;
        return Live ? Agent!.RemainingDistance : float.MaxValue;
    }

    public virtual bool OnNavmeshLink() => Agent != null && Agent!.IsOnOffMeshLink;
    public virtual void CompleteOffMeshLink() { if (Agent != null) Agent!.CompleteOffMeshLink(); }
    public virtual void DisableAgent() { if (Agent != null) Agent!.Enabled = false; }
    public virtual void EnableAgent() { if (Agent != null) Agent!.Enabled = true; }
    public virtual bool HaveOffMeshLinkInPath() => Agent != null && Agent!.NextOffMeshLinkData.Valid;

    public void SetState(bool state) { if (Agent != null) Agent!.Enabled = state; }
    public int GetAreaMask() => Agent == null ? 0 : Agent!.areaMask;

    public void SetAreaMask(int area)
    {
        if (Agent != null && Agent!.areaMask != area) Agent.areaMask = area;
    }

    public bool IsStopped
    {
        get => Agent != null && Agent!.IsStopped;
        set { if (Agent != null) Agent!.IsStopped = value; }
    }

    public void SetUpdateRotation(bool updateRotation) { if (Agent != null) Agent!.updateRotation = updateRotation; }

    protected override void OnFrame()
    {
        var a = Agent;
        if (a != null)
        {
            var anim = animationScript;
            if (hasAnimationScript && anim != null && anim!.myBaseScript != null && anim.myBaseScript!.IsInBattle)
                SetAreaMask(battleArea.Value);
            var facing = forwardProvider != null ? forwardProvider!.Forward : Transform.Forward;
            var wish = a!.DesiredVelocity;
            float cos = wish.LengthSquared() > 1e-8f ? Vector3.Dot(facing, Vector3.Normalize(wish)) : 1;
            a.speed = speedOverAngle.Evaluate(cos) * targetSpeed;
        }
        var at = Transform.Position;
        float dt = GameTime.Delta;
        // A paused frame has no step: the last measure stands.
        if (dt > 0) returnVel = (at - lastPos) / dt;
        lastPos = at;
    }
}
