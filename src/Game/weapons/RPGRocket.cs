using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Sensors;
using Fallow.Game.Weaponry;

namespace Fallow.Game;

/// The rocket in a launcher's tube; its copy is the flying rocket, a free rigid body that bursts through its
/// Explosive where it first strikes something.
public class RPGRocket : Behaviour, IContactListener
{
    /// Raised when the rocket bursts.
    public Hook onBang = new();
    /// The layer of the flying copy.
    public SingleVelmoLayer layerForWeapon = new();
    /// Seconds a flying copy lives.
    public float maxLifeTime = 10;
    /// Seconds a burst copy lives on, for its effects.
    public float lifeTimeAfterBang = 5;
    /// The collider that arms the rocket: on in flight, off once it burst. Contacts count only while it is on.
    public Collider? trigger;
    /// The launching player's damage-sensor marker, given to the copy at launch.
    [Transient] public DamageSensorDataProvider? provider;
    /// Metres per second at launch.
    public float speed = 5;

    /// Launches a copy along the rocket's forward axis; with `explodeFromStart` (the tube is blocked) it bursts
    /// at once at `startExplosionPosition`. The rocket in the tube is hidden.
    public void Shoot(bool explodeFromStart, Vector3 startExplosionPosition)
    {
        var t = Transform;
        var copyObject = Spawn(Object, t.Position, t.Rotation);
        copyObject.SetActive(true);
        var copy = copyObject.Get<RPGRocket>()!;
        copy.provider = Object.GetInParents<DamageSensorDataProvider>(true);
        Object.SetActive(false);
        layerForWeapon.Apply(copyObject);
        if (copy.trigger != null) copy.trigger.Enabled = true;
        var body = copyObject.Get<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = copy.Transform.Forward * speed;
        }
        Destroy(copyObject, maxLifeTime);
        if (explodeFromStart) copy.Explode(startExplosionPosition);
    }

    /// Bursts at the point: the rocket moves there, disarms, explodes on behalf of the player and goes after
    /// `lifeTimeAfterBang` seconds. It stays where it burst, for its effects, also when it burst at launch.
    public void Explode(Vector3 explosionPosition)
    {
        var body = Get<RigidBody>();
        if (body != null) body.IsKinematic = true;
        Transform.Position = explosionPosition;
        if (trigger != null) trigger.Enabled = false;
        var explosive = Get<Explosive>();
        var player = Player.Instance;
        if (explosive != null) explosive.Explode(provider, player == null ? null : player.TargetScript);
        Destroy(Object, lifeTimeAfterBang);
        onBang.Invoke();
    }

    public void ContactBegan(Contact contact)
    {
        if (trigger == null || !trigger.Enabled) return;
        Explode(Transform.Position);
    }
}
