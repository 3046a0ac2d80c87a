using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Drives the creature's speed parameter from its navigation agent and switches its body from animated
/// (kinematic, alive layer) to ragdoll (dynamic, dead layer) at death.
public class AnimalAnimationController : Behaviour, IAnimalDeathHandler
{
    public string aliveLayer = "Enemy";
    public string deadLayer = "Default";
    /// Forward speed that maps to 1.
    public float runningSpeed = 5;
    public AnimatorKey speedKey = new();
    /// Damping time of the speed parameter, seconds.
    public float speedDumpTime = 0.5f;

    NavAgent? agent;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> colliders = new();
    Animator? animator;

    protected override void OnEnabled()
    {
        agent = Get<NavAgent>();
        animator = GetInChildren<Animator>();
        bodies.Clear();
        Object.CollectInChildren(bodies, includeInactive: false);
        colliders.Clear();
        Object.CollectInChildren(colliders, includeInactive: false);
        SetPhysicsState(true);
    }

    protected override void OnFrame()
    {
        if (animator == null || agent == null || !speedKey.IsAssigned) return;
        float value = System.Numerics.Vector3.Dot(agent!.Velocity, Transform.Forward) / runningSpeed;
        animator!.SetFloat(speedKey.Hash, value, speedDumpTime, GameTime.Delta);
    }

    /// Kinematic bodies on the alive layer (true), or dynamic bodies on the dead layer (false). Colliders
    /// marked to keep their layer, and view fields, keep it.
    public void SetPhysicsState(bool state)
    {
        foreach (var body in bodies)
            if (body != null) body.IsKinematic = state;
        int layer = Layers.Find(state ? aliveLayer : deadLayer);
        if (layer < 0) return;
        foreach (var c in colliders)
        {
            if (c == null || c.Object.Get<IgnoreCollider>() != null || c.Object.Get<ViewField>() != null) continue;
            c.Object.Layer = layer;
        }
    }

    public void OnDeath()
    {
        SetPhysicsState(false);
        if (animator != null) Destroy(animator);
    }
}

/// Marks a collider that keeps its layer when the creature's body switches.
public class IgnoreCollider : Behaviour
{
}
