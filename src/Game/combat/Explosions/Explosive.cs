using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;

namespace Fallow.Game.Weaponry;

/// An explosion, placed on anything that can blow up; it does nothing until told to explode. Each explosion
/// hurts and pushes what lies within `damageRadius` behind no barrier, once per receiver, hands explosion damage
/// to the tactical AI characters near it, raises an AI alert and tells the creatures of a loud sound. What it
/// looks and sounds like hangs on `onExplosion`. It neither destroys nor disables its object.
public class Explosive : Behaviour, ITriggerListener
{
    /// At most this many colliders are found by the overlap query.
    public const int MaxCandidates = 3000;
    /// Radius of the sphere swept by the barrier test, metres.
    public const float BarrierRadius = 0.1f;
    const float MinRadius = 0.2f;

    static Collider[]? results;

    /// Layers the overlap query looks at (only without the trigger volume).
    public LayerMask explosionMask;
    /// Layers whose colliders shield a target.
    public LayerMask blockingMask;
    /// True: the candidates are the colliders inside a sphere trigger the component keeps; false: an overlap
    /// query at the moment of the explosion finds them.
    public bool createTrigger = true;
    /// The candidates of the explosion.
    [Transient] public List<Collider> objectsInVolume = new();
    /// Invoked at the start of every explosion.
    public Hook onExplosion = new();
    /// Metres; never below 0.2.
    public float damageRadius = 10;
    /// Damage over the distance divided by `damageRadius`. The default rises toward the rim; authored charges
    /// set falling curves.
    public Curve damageOverDistance = Curve.Linear(0, 0, 1, 30);
    /// Push impulse over the same normalised distance.
    public Curve forceOverDistance = Curve.Linear(0, 800, 1, 10);

    SphereCollider? volume;

    // What one explosion works with. Each explosion takes its own, so an explosion started from a receiver's
    // hook while another runs cannot empty the outer one's lists; spares are kept, so explosions allocate
    // nothing once warm.
    sealed class Blast
    {
        public readonly List<Collider> candidates = new();
        public readonly HashSet<IDestroyable> destroyables = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<object> damagables = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<RigidBody> bodies = new(ReferenceEqualityComparer.Instance);
        public readonly List<Target> targets = new();
        public readonly Action<IAnimalBehaviourSoundHandler> loudSound;
        public Vector3 centre;
        public float radius;

        public Blast() => loudSound = h => h.OnLoudSound(centre, radius);

        public void Clear()
        {
            candidates.Clear();
            destroyables.Clear();
            damagables.Clear();
            bodies.Clear();
            targets.Clear();
        }
    }

    static readonly Stack<Blast> spare = new();

    protected override void OnWake()
    {
        // As the editor raises it.
        if (!(damageRadius >= MinRadius)) damageRadius = MinRadius;
    }

    protected override void OnEnabled()
    {
        if (volume != null || !createTrigger) return;
        volume = Object.Add<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = damageRadius;
    }

    protected override void OnDisabled()
    {
        // Colliders leaving while the object is inactive tell nobody; the volume's entries come again when it
        // is back.
        if (!Object.ActiveInHierarchy) objectsInVolume.Clear();
    }

    public void TriggerEntered(Collider other)
    {
        if (!createTrigger || objectsInVolume.Contains(other)) return;
        objectsInVolume.Add(other);
    }

    public void TriggerExited(Collider other) => objectsInVolume.Remove(other);

    /// An explosion without attacker data; the form for designer hooks.
    public void Explode() => Explode(null, null);

    /// An explosion on behalf of an attacker: `provider` is handed to destructibles, `targetScript` to damage
    /// receivers and AI characters as the one who did it.
    public void Explode(DamageSensorDataProvider? provider, TargetScript? targetScript)
    {
        var blast = spare.Count > 0 ? spare.Pop() : new Blast();
        try { Run(blast, provider, targetScript); }
        finally
        {
            blast.Clear();
            spare.Push(blast);
        }
    }

    void Run(Blast blast, DamageSensorDataProvider? provider, TargetScript? targetScript)
    {
        var source = Transform;
        var centre = source.Position;
        float radius = damageRadius;
        var blocking = blockingMask;
        blast.centre = centre;
        blast.radius = radius;

        if (!createTrigger)
        {
            objectsInVolume.Clear();
            results ??= new Collider[MaxCandidates];
            int n = Physics.OverlapSphereNonAlloc(centre, radius, results, explosionMask, TriggerRule.Ignore);
            for (int i = 0; i < n; i++) objectsInVolume.Add(results[i]);
        }
        blast.candidates.AddRange(objectsInVolume);

        onExplosion.Invoke();

        var candidates = blast.candidates;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == null || c.IsTrigger) continue;
            var obj = c.Object;
            var marker = obj.Get<TargetMarker>();
            var at = c.Transform.Position;
            var testPoint = marker != null ? marker!.GetShiftedPosition() : at;
            if (GetBarier(centre, testPoint, blocking, out var barrier) && barrier.Collider != c) continue;

            float distance = Vector3.Distance(centre, at);
            float t = distance / radius;
            float damage = damageOverDistance.Evaluate(t);

            var destroyable = obj.GetInChildren<IDestroyable>();
            if (destroyable != null && blast.destroyables.Add(destroyable))
                destroyable.GetDamage(damage, Vector3.Zero, provider);
            if (obj == null) continue;   // the receivers may have destroyed it

            var damagable = obj.GetInChildren<IDamagable>();
            if (damagable != null && blast.damagables.Add(Receiver(damagable)))
                damagable.Damage(damage, source, DamageInfo.DamageType.Explosion, targetScript);
            if (obj == null) continue;

            var mixer = obj.GetInChildren<AudioMixedController>();
            if (mixer != null) mixer!.OnContusion();

            var body = obj.GetInChildren<RigidBody>();
            if (body == null) body = obj.GetInParents<RigidBody>();
            if (body == null || body!.IsKinematic || !blast.bodies.Add(body)) continue;
            // A collider exactly at the centre has no direction to go.
            if (distance > 0) body.AddForce((at - centre) / distance * forceOverDistance.Evaluate(t), ForceMode.Impulse);
        }

        var controller = ControllerScript.CurrentController;
        if (controller != null)
        {
            HurtCharacters(controller!, blast, centre, radius, blocking, targetScript);
            controller!.CreateAlert(centre, radius, null);
        }
        Animal.DispatchEvent(blast.loudSound);
    }

    void HurtCharacters(ControllerScript controller, Blast blast, Vector3 centre, float radius, LayerMask blocking, TargetScript? attacker)
    {
        controller.GetCurrentTargetsWighIDs(null, blast.targets, null);
        var targets = blast.targets;
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target.transform == null) continue;
            var at = target.transform.Position;
            // Here any hit blocks, the target's own colliders included.
            if ((at - centre).LengthSquared() > radius * radius || GetBarier(centre, at, blocking, out _)) continue;
            var script = target.targetScript;
            if (script == null || script.healthScriptHolder == null) continue;
            var marker = script.Object.Get<TargetMarker>();
            if (marker == null) continue;
            float t = Vector3.Distance(centre, marker!.GetShiftedPosition()) / radius;
            var brain = script.healthScriptHolder!.Get<BaseScript>();
            if (brain == null) continue;
            brain!.DamageByExplosion(damageOverDistance.Evaluate(t), centre, forceOverDistance.Evaluate(t), attacker);
        }
    }

    /// The barrier test: whether a sphere of radius 0.1 swept from the explosive toward the point, over exactly
    /// the distance between them, meets a collider of `blockingMask` (triggers ignored), and the first one met.
    public bool GetBarier(Vector3 toPosition, out RayHit hit) => GetBarier(Transform.Position, toPosition, blockingMask, out hit);

    static bool GetBarier(Vector3 from, Vector3 to, LayerMask mask, out RayHit hit)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f) { hit = default; return false; }   // nothing can stand between a point and itself
        return Physics.SphereCast(from, BarrierRadius, d, out hit, length, mask, TriggerRule.Ignore);
    }

    // A relay stands for the health it passes hits to, so a body of several hit colliders, each with its relay,
    // is still hurt once by one explosion.
    static object Receiver(IDamagable damagable)
    {
        if (damagable is not DamageTransfer relay) return damagable;
        var health = relay.TargetDamageHandler;
        return health != null ? health! : damagable;
    }
}
