using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// The attack handler: offers the targets to the creature's attacks in component order and runs the first
/// that accepts as the override; with none, the creature goes back to its main behaviour.
public class AttackSelector : AnimalBehaviour, IAttackHandler, IStartAnimalBehaviourHandler
{
    readonly List<IAttack> attacks = new();
    // Kept by reference: the sensors hand over their live list.
    List<Target> targets = new();

    public void Initialize(List<Target> targets) => this.targets = targets;

    public void StartBehaviour()
    {
        attacks.Clear();
        foreach (var c in Object.Components)
            if (c is IAttack attack && !c.IsDestroyed) attacks.Add(attack);
        var host = animal;
        if (host == null) return;
        foreach (var attack in attacks)
            if (attack.TryInitialize(targets))
            {
                host!.OverrideBehaviour<IAttack>(attack, true);
                return;
            }
        host!.FinishBehaviour();
    }
}
