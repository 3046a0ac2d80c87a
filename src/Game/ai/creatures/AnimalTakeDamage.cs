using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// The stagger: an override set by the creature's health on a hit. It may halt the creature and play the hit
/// animation, ends `length` seconds after the hit that started it, and then attacks the attacker.
public class AnimalTakeDamage : AnimalBehaviour, IInitializableAnimalBehaviour
{
    public const string FinishBehaviourName = nameof(FinishTakingDamage);

    /// Chance that a hit plays the stagger animation.
    public float playAnimationChance = 0.3f;
    /// Trigger fired by the stagger; `randomKey` (when set) gets a uniform 0..1 before it.
    public AnimatorKey trigger = new();
    public AnimatorKey randomKey = new();
    /// Seconds without a new stagger animation after one.
    public RangedFloat hitDelay = new(1, 3, 1, 1);
    /// Seconds from the hit to the end of the override.
    public float length = 1;

    /// The attacker of the latest hit.
    [Transient] public TargetScript? damageProvider;
    /// Game time before which no new stagger animation plays.
    [Transient] public float nextDamage;

    readonly List<Target> targets = new();

    public void Initialize(TargetScript? target) => damageProvider = target;

    public void InitializeBehaviour(IAnimalBehaviour? previousBehaviour)
    {
        if (CreatureDice.Value < playAnimationChance && GameTime.Now >= nextDamage)
        {
            var a = Agent;
            if (a != null)
            {
                a!.IsStopped = true;
                a!.Velocity = Vector3.Zero;
                a!.speed = 0;
                a!.angularSpeed = 0;
            }
            var anim = Animator;
            if (anim != null)
            {
                if (randomKey.IsAssigned) anim!.SetFloat(randomKey.Hash, CreatureDice.Value);
                anim!.SetTrigger(trigger.Hash);
            }
            nextDamage = (float)GameTime.Now + hitDelay.Random;
        }
        CancelCall();
        CallLater(FinishBehaviourName, length);
    }

    /// Ends the stagger and turns on the attacker.
    public void FinishTakingDamage()
    {
        var host = animal;
        // A stagger that something else already ended starts nothing.
        if (host == null || !host!.IsOverridedBy<AnimalTakeDamage>() || !ReferenceEquals(host!.CurrentOverrideBehaviour, this)) return;
        var a = Agent;
        if (a != null) a!.IsStopped = false;
        var handler = host!.OverrideBehaviour<IAttackHandler>(false);
        if (handler == null)
        {
            // Nothing to attack with: back to the main behaviour.
            host!.FinishBehaviour();
            return;
        }
        targets.Clear();
        var controller = ControllerScript.CurrentController;
        var record = controller != null && damageProvider != null ? controller!.GetTarget(damageProvider!) : null;
        if (record is not null)
        {
            targets.Add(record);
            var sensors = Get<MonsterSensors>();
            if (sensors != null) sensors!.NoticeATarget(record);
        }
        handler.Initialize(targets);
        handler.LunchBehaviour();
    }
}
