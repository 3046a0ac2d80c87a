using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// The common attack: chases one target on the navigation mesh, turns to face it, plays an attack animation
/// whose events deal the damage, pauses and hands control back to the main behaviour.
public class AnimalAttackSomeone : AnimalBehaviour, IAttack, IStartAnimalBehaviourHandler, IFinishableAnimalBehaviour,
    IDamageAnimationListener
{
    /// A one-shot flag: set once, answered true once.
    public sealed class Trigger
    {
        public bool isEngaged;
        public void Engage() => isEngaged = true;
        public bool TryConsume()
        {
            if (!isEngaged) return false;
            isEngaged = false;
            return true;
        }
    }

    /// How long an attack waits for its animation's final damage event before it ends anyway.
    public const float FinalEventTimeout = 5;

    public Hook onStartAttack = new();
    public Hook onDamage = new();
    public Hook onAttackEnd = new();
    /// Seconds the target may stay beyond `sightDistance` before the chase is given up.
    public float lostOfSightTime = 15;
    [Transient] public float timeToLostOfSight;
    /// Degrees off the creature's forward within which a blow lands.
    public float damageAngle = 45;
    /// Within this distance the creature turns towards the target by itself and turns slowly on its path.
    public float distanceToAlign = 6;
    public float alignSpeed = 300;
    public AnimatorKey attackKey = new();
    /// A float that picks one of `regularAnimationsCount` attack animations.
    public AnimatorKey damageAnimation = new();
    public int regularAnimationsCount = 1;
    public RangedFloat damage;
    public float attackMovingSpeed = 5;
    public float attackRotationSpeed = 1300;
    public float alignRotationSpeed = 100;
    public float attackStoppingDistance = 1;
    /// The reach: the strike starts within it and a blow lands within it.
    public float attackRadius = 1.5f;
    public float sightDistance = 30;
    public float delayAfterAttack = 0.5f;

    [Transient] public Target? target;
    readonly Trigger damageApplied = new();

    /// A target that exists, has a transform and a script, and is not hidden.
    internal static bool IsUsable(Target? t) =>
        t is not null && t.transform != null && t.targetScript != null && t.targetScript.targetPriority >= 0;

    /// Picks one of the targets at random; an empty list is refused.
    public bool TryInitialize(List<Target> targets)
    {
        if (targets.Count == 0) return false;
        target = targets[CreatureDice.Index(targets.Count)];
        return true;
    }

    public bool IsTargeted(Target t) => ReferenceEquals(t, target);

    public void StartBehaviour()
    {
        timeToLostOfSight = lostOfSightTime;
        StopAllRoutines();
        StartRoutine(Turning());
        StartRoutine(Attacking());
    }

    public void FinishBehaviour() => StopAllRoutines();

    /// An attack animation's event: a blow at the target when it stands within reach and in front.
    public void Damage(bool isFinal)
    {
        var t = target;
        if (t is not null && t.targetScript != null && t.transform != null)
        {
            onDamage.Invoke();
            var to = t.transform.Position - Transform.Position;
            to.Y = 0;
            if (to.Length() < attackRadius && AngleDegrees(Transform.Forward, to) < damageAngle)
                t.targetScript.ApplyDamage(damage.Random, Get<TargetScript>());
        }
        if (isFinal) damageApplied.Engage();
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1, 1)) * 180f / MathF.PI;
    }

    float DistanceSquared(Target t) => (t.transform.Position - Transform.Position).LengthSquared();

    void End()
    {
        var host = animal;
        if (host != null) host!.FinishBehaviour();
    }

    IEnumerator Attacking()
    {
        var t = target;
        if (!IsUsable(t)) { End(); yield break; }
        var sensors = Get<MonsterSensors>();
        float d2 = DistanceSquared(t!);
        while (true)
        {
            // Without sensors the creature sees and knows its target.
            if (d2 <= attackRadius * attackRadius && (sensors == null || sensors!.IsDirectlyVisible(t!.transform)))
            {
                yield return Strike(t!);
                yield break;
            }
            var a = Agent;
            if (a != null && a!.IsActiveAndEnabled && t!.targetScript != null)
            {
                if (sensors != null && !sensors!.IsAwareOf(t!)) { End(); yield break; }
                a!.IsStopped = false;
                a!.speed = attackMovingSpeed;
                a!.angularSpeed = attackRotationSpeed;
                if (t!.transform != null && a!.IsOnNavMesh) a!.SetDestination(t!.transform.Position);
                a!.stoppingDistance = attackStoppingDistance;
                if (t!.transform == null) { End(); yield break; }
                d2 = DistanceSquared(t!);
                if (d2 > sightDistance * sightDistance)
                {
                    timeToLostOfSight -= GameTime.Delta;
                    if (timeToLostOfSight <= 0) { End(); yield break; }
                }
                else timeToLostOfSight = lostOfSightTime;
                if (d2 < distanceToAlign * distanceToAlign) a!.angularSpeed = alignRotationSpeed;
                yield return null;
                if (t!.transform == null) { End(); yield break; }
                continue;
            }
            End();
            yield break;
        }
    }

    IEnumerator Strike(Target t)
    {
        var a = Agent;
        if (a != null)
        {
            a!.speed = 0;
            a!.IsStopped = true;
            a!.Velocity = Vector3.Zero;
        }
        var anim = Animator;
        if (anim != null)
        {
            if (regularAnimationsCount > 1 && damageAnimation.IsAssigned)
                anim!.SetFloat(damageAnimation.Hash, CreatureDice.Index(regularAnimationsCount) / (float)(regularAnimationsCount - 1));
            anim!.SetTrigger(attackKey.Hash);
        }
        // A final event of an earlier, interrupted strike does not end this one.
        damageApplied.TryConsume();
        onStartAttack.Invoke();
        if (t.targetScript == null || IsUsable(t))
        {
            float waited = 0;
            while (!damageApplied.TryConsume())
            {
                if (waited >= FinalEventTimeout)
                {
                    Log.Warning($"{DisplayText}: the attack animation sent no final damage event within {FinalEventTimeout} s; the attack ends");
                    break;
                }
                yield return null;
                waited += GameTime.Delta;
            }
            onAttackEnd.Invoke();
            yield return Wait.Seconds(delayAfterAttack);
        }
        End();
    }

    IEnumerator Turning()
    {
        while (IsUsable(target))
        {
            var to = target!.transform.Position - Transform.Position;
            if (to.LengthSquared() <= distanceToAlign * distanceToAlign && to.LengthSquared() > 1e-8f)
            {
                var turned = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(to), alignSpeed * GameTime.Delta);
                Transform.Rotation = Rotations.Euler(0, Rotations.ToEuler(turned).Y, 0);
            }
            yield return null;
        }
    }
}
