/*
 * Tries once, as it becomes current, to pair its character with a partner for a chat. Init asks
 * the controller for the targets that pass IsPartner, picks one at random and gives both brains
 * the same chat length. Whether or not a chat began, it then sets the owner back to wandering.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Starts a chat with a friendly character standing 3 to 10 m away that is free to talk, then returns to
/// wandering; the chat runs as both brains' reaction.
public class TalkToSomeoneSubBehaviour : SubBehaviour, IInitializableSubBehaviour
{
    public float talkMaxRadius = 10, talkMinRadius = 3;
    public float minDialogueTime = 10, maxDialogueType = 15;
    [Transient] public TargetScript? target;
    readonly Func<Target, bool> m_IsPartner;

    public TalkToSomeoneSubBehaviour() => m_IsPartner = IsPartner;

    public void Init()
    {
        var owner = Owner;
        var brain = Brain;
        if (owner == null) return;
        if (brain != null && brain!.CanTalk)
        {
            // IsPartner reads this field, so it has to be set before the query runs.
            target = brain.TargetScript;
            var controller = ControllerScript.CurrentController;
            if (brain.CanOverrideBehaviour && controller != null && target != null)
            {
                var targets = controller!.TakeTargetsWithIDs(null, m_IsPartner);
                if (targets.Count > 0)
                {
                    var partner = targets[TacticalDice.Index(targets.Count)].targetScript.Brain;
                    if (partner != null && partner!.CanTalk) StartChat(brain, partner!);
                }
                // The list goes back only after the partner has been read out of it.
                controller.GiveBack(targets);
            }
        }
        if (owner!.TypeOfBehaviour != PeacefulBehaviour.BehaviourType.Wander) owner.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.Wander;
    }

    void StartChat(BaseScript brain, BaseScript partner)
    {
        float length = TacticalDice.Range(minDialogueTime, maxDialogueType);
        var mine = brain.GetBehaviour<TalkWithSomeone>();
        var theirs = partner.GetBehaviour<TalkWithSomeone>();
        // Both sides are checked before either is overridden, so a chat is not started with one
        // side only.
        if (mine == null || theirs == null) return;
        brain.SetOverrideBehaviour(mine, false);
        mine!.Init(partner, length);
        partner.SetOverrideBehaviour(theirs, false);
        theirs!.Init(brain, length);
    }

    bool IsPartner(Target t)
    {
        var own = target;
        var other = t.targetScript;
        if (own == null || other == null || ReferenceEquals(other, own) || t.transform == null) return false;
        var brain = other.Brain;
        if (brain == null) return false;
        var peaceful = brain!.Get<PeacefulBehaviour>();
        if (peaceful == null || !peaceful!.CanBeInterupted()) return false;
        // The roll is made afresh for each candidate: at a chance of 0.5 a roll of 0.3 goes on and
        // 0.7 is refused.
        if (peaceful.wanderBehaviour is null || peaceful.wanderBehaviour.ChanceToTalk < TacticalDice.Value) return false;
        if (!brain.CanTalk) return false;
        float d2 = (t.transform.Position - own!.Transform.Position).LengthSquared();
        // Both limits are excluded: with 3 and 10 the squared distance must lie strictly between 9
        // and 100.
        if (d2 <= talkMinRadius * talkMinRadius || d2 >= talkMaxRadius * talkMaxRadius) return false;
        return TargetScript.IsFriends(own, other);
    }
}
