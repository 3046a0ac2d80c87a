using System.Collections;
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's brain. Until the tactical brain is built it has no behaviours of its own: it keeps the
/// flags its target and health read (engaging, the target handed to it, the override behaviour), and dying only
/// tells the character's death handlers.
public class BaseScript : Behaviour
{
    /// Radius within which allies hear this character call out when it is hit.
    public float alertVoiceDistance = 40;
    /// Whether the character may fire from its cover; shields breaking clear it.
    [Transient] public bool shouldFireFromCover = true;
    [Transient] public bool engaging;
    /// The behaviour in force, none while idle.
    [Transient] public CustomAIBehaviour? currentBehaviour;
    /// The target the brain fights and where it looks at it.
    [Transient] public Transform? targetTransform, losTarget;
    [Transient] public Vector3 lastHeardNoisePos;
    [Transient] public TargetScript? myTargetScript;

    // Shared by every death notice: one notice runs at a time, on the main thread.
    static readonly List<IAiDeathHandler> deathHandlers = new(10);

    public bool Engaging => engaging;
    /// Whether the brain runs its cycle: while it is enabled.
    public bool isCurrentlyActive => Enabled && Object.ActiveInHierarchy;
    public virtual bool IsAlerted => false;
    public virtual bool IsInBattle => false;

    public virtual void StartEngage() => engaging = true;
    public virtual void EndEngage() => engaging = false;

    public virtual void SetTargetObj(TargetScript target) => myTargetScript = target;

    public virtual void SetMyTarget(Transform target, Transform? lineOfSightTarget)
    {
        targetTransform = target;
        losTarget = lineOfSightTarget;
    }

    public virtual void RemoveMyTarget()
    {
        targetTransform = null;
        losTarget = null;
    }

    /// The noise investigation: a frame later the noise is remembered.
    public virtual IEnumerator HearSound(Vector3 position)
    {
        yield return Wait.NextFrame;
        lastHeardNoisePos = position;
    }

    public virtual void SetAlertSpeed() { }

    /// The behaviour of that kind on the character, or none.
    public T? GetBehaviour<T>() where T : CustomAIBehaviour => Get<T>();

    /// Makes the behaviour the one in force.
    public virtual void SetOverrideBehaviour(CustomAIBehaviour behaviour) => currentBehaviour = behaviour;

    public virtual bool SetDynamicObject(SceneObject marker, bool force) => false;

    public virtual void WarnOfGrenade(Transform grenade, float distance) { }

    public virtual void CheckToSeeIfWeShouldDodge() { }

    public virtual bool HaveCover() => false;

    public virtual void StaggerAgent() { }

    /// The brain dies; `shouldRemove` when the body may go (a dead character loaded from a save).
    public virtual void KillAI(bool shouldRemove)
    {
        if (!Enabled) return;
        NotifyOnDeath(Object, shouldRemove);
    }

    /// Tells every death handler among the active components of the object and its children.
    public static void NotifyOnDeath(SceneObject objectToNotify, bool shouldRemove)
    {
        deathHandlers.Clear();
        objectToNotify.CollectInChildren(deathHandlers, includeInactive: false);
        // A copy: a handler may start another death notice.
        foreach (var handler in deathHandlers.ToArray()) handler.OnAiDied(shouldRemove);
    }

    /// Explosion damage to the character: `damage` to its health, `power` to push its ragdoll away from
    /// `position` once it is dead, `creator` recorded as the attacker.
    public virtual void DamageByExplosion(float damage, Vector3 position, float power, TargetScript? creator)
    {
    }
}
