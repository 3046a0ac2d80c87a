using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The arrow model on a bow's string, and each arrow it releases: a free rigid body that flies under physics,
/// sticks in what it strikes and deals fixed Physical damage to a damage receiver it strikes.
public class Arrow : Behaviour, IContactListener
{
    /// Uniform local scale of a released copy.
    public float scale = 0.5f;
    public float damage = 80;
    /// Seconds a released copy lives.
    public float lifeTime = 30;
    public SingleVelmoLayer arrowLayer = new();
    /// Launch velocity in the arrow's own axes.
    public Vector3 arrowSpeed = new(0, 0, 30);
    public Collider? arrowCollider;
    /// Kinematic while on the string.
    public RigidBody? body;
    /// The weapon that shot this arrow.
    [Transient] public Bow? parent;

    /// Releases a copy at the model's pose; the model on the string is hidden.
    public void Shoot()
    {
        parent = Object.GetInParents<Bow>(true);
        var t = Transform;
        var copyObject = Spawn(Object, t.Position, t.Rotation);
        copyObject.SetActive(true);
        var copy = copyObject.Get<Arrow>()!;
        copyObject.Transform.LocalScale = new Vector3(scale);
        arrowLayer.Apply(copyObject);
        if (copy.arrowCollider != null) copy.arrowCollider.Enabled = true;
        if (copy.body != null)
        {
            copy.body.IsKinematic = false;
            copy.body.Velocity = Vector3.Transform(arrowSpeed, copyObject.Transform.Rotation);
        }
        Destroy(copyObject, lifeTime);
        copy.parent = parent;
        Object.SetActive(false);
    }

    // In flight the arrow keeps its heading and loses any roll.
    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsKinematic) return;
        var t = Transform;
        t.LookAt(t.Position + t.Forward, Vector3.UnitY);
    }

    public void ContactBegan(Contact contact)
    {
        var other = contact.Other;
        if (other == null || other.IsTrigger) return;
        var player = Player.Instance;
        var struck = other.Object;
        if (player != null && struck.Transform.Root == player.Transform.Root) return;
        if (struck.Get<NotPenetratable>() == null)
        {
            if (body != null) body.IsKinematic = true;
            Transform.SetParent(struck.Transform, true);
            var damagable = struck.Get<IDamagable>();
            if (damagable is not null)
            {
                var bow = parent;
                damagable.Damage(damage, bow == null ? null : bow.Transform, DamageInfo.DamageType.Physical,
                    bow == null ? null : bow.Object.GetInParents<Drelmak.TargetScript>(true));
                Destroy(Object);
            }
        }
        Destroy(this);
    }
}
