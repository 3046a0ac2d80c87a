using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Sensors;

namespace Fallow.Game;

/// A flamethrower's flame, on the object of its colliding particle systems: each particle that strikes an
/// object hands the flame to that object's flame receivers, which turn its temperature into heat damage or
/// burning. So the damage rate follows the particle rate.
public class Flame : Behaviour, IParticleCollisionListener
{
    /// Degrees.
    [Designer] float temperature = 1000;
    /// The shooter's damage-sensor marker, found when the flame starts.
    [Transient] public DamageSensorDataProvider? damageDataProvider;

    public float Temperature { get => temperature; set => temperature = value; }

    protected override void OnStart()
    {
        var found = Object.GetInParents<DamageSensorDataProvider>(true);
        damageDataProvider = found == null ? null : found;
    }

    public void OnParticleCollision(ParticleSystem system, in ParticleCollision collision) => Hit(collision.Collider.Object);

    /// One particle struck the object: only receivers on the object itself count.
    public void Hit(SceneObject struck)
    {
        var handler = struck.Get<IFlameInteractionHandler>();
        if (handler is not null) handler.Interact(this, damageDataProvider);
        if (struck == null) return;   // the handler may have destroyed it
        var flamable = struck.Get<IFlamable>();
        if (flamable is not null) flamable.OnFlameHit(this, damageDataProvider);
    }
}
