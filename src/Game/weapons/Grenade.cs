using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Weaponry;

namespace Fallow.Game;

/// A thrown grenade: warns the AI characters near it again and again, and explodes after its fuse time. Its
/// copy comes from the pool and goes back there after the explosion, which also ends its warnings.
public class Grenade : Behaviour, IInitializableThrowable, IThrowHandler, IContactListener
{
    /// Distance the warned characters run to.
    public float distanceToRunAway = 12;
    /// Metres: targets closer than this are warned.
    public float warningRadius = 15;
    /// Seconds from the throw to the explosion.
    public float delay = 5;
    /// Seconds between warnings.
    public float warnDelay = 0.5f;
    /// Taken from the pool where the grenade explodes; may be none.
    public SceneObject? instantiateOnBang;

    /// In the hand: held still, and swept once thrown so that it does not pass through thin walls.
    public void Init()
    {
        var body = Get<RigidBody>();
        if (body == null) return;
        body.IsKinematic = true;
        body.ContinuousDetection = true;
    }

    public void OnThrow()
    {
        StartRoutine(Fuse());
        StartRoutine(Warnings());
    }

    public void ContactBegan(Contact contact) => Warn();

    IEnumerator Fuse()
    {
        yield return Wait.Seconds(delay);
        var explosive = Get<Explosive>();
        var player = Player.Instance;
        if (explosive != null) explosive.Explode(null, player == null ? null : player.TargetScript);
        var pool = Pool.Instance;
        if (pool == null) { Destroy(Object); yield break; }
        if (instantiateOnBang != null) pool.Get(instantiateOnBang, Transform.Position, Transform.Rotation);
        pool.ReturnToPool(Object);
    }

    IEnumerator Warnings()
    {
        var wait = Wait.Seconds(warnDelay);
        while (Object.ActiveInHierarchy)
        {
            Warn();
            yield return wait;
        }
    }

    /// Tells every target of the scene's AI closer than `warningRadius` to run from the grenade. The squared
    /// distance is compared with the squared radius, so the radius is in metres.
    public void Warn()
    {
        var controller = ControllerScript.CurrentController;
        if (controller == null) return;
        var at = Transform.Position;
        float limit = warningRadius * warningRadius;
        var targets = controller.GetCurrentTargets();
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target.transform == null || target.targetScript == null) continue;
            if ((target.transform.Position - at).LengthSquared() < limit) target.targetScript.WarnOfGrenade(Transform, distanceToRunAway);
        }
    }
}
