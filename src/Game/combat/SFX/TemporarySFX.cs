using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// An effect copy placed at a hit; after its lifetime it returns itself to its template's pool. An effect that
/// no manager placed has no pool and is destroyed instead.
public class TemporarySFX : Behaviour
{
    /// The name under which the return is scheduled.
    public const string ReturnToPoolName = "ReturnToPool";

    [Transient] public SFXHitManager? manager;
    /// Seconds of game time from activation to the return.
    public float lifeTime = 5;
    /// On a template: how many inactive copies its pool holds ready from the moment a surface using it wakes,
    /// so that a fight's hits make none (the most a fight keeps in use at once).
    public int readyCopies;
    public Hook onReturnToPool = new();
    public Hook onCreated = new();
    SceneObject? prefab;

    /// The template this copy was made from: the key of its pool.
    public SceneObject? Prefab => prefab;

    protected override void OnEnabled() => CallLater(ReturnToPoolName, lifeTime);

    /// Records where the copy came from and tells the designer's hook.
    public virtual void Initialize(SFXHitManager inManager, RayHit hit, SceneObject inPrefab)
    {
        prefab = inPrefab;
        manager = inManager;
        onCreated.Invoke();
    }

    public void ReturnToPool()
    {
        onReturnToPool.Invoke();
        SFXHitManager.ReturnToPool(this);
    }
}
