/*
 * On entry writes the chosen team into the character's target, then forces an update of the team
 * table; with no target it leaves silently.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Moves a character into another team.
[MenuLocation("Characters/Change fraction")]
public class ChangeFraction : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public FractionReference fractionToBeSet = new();

    public virtual void OnEnter(Transition? transition)
    {
        // The two routes differ: a referenced object names its character through its brain, the
        // graph's owner must carry the NPC itself. A referenced object without a brain does not
        // fall back to the owner.
        var referenced = CharacterFinder.ReferenceOnly(npc);
        NPC? character;
        if (referenced != null) character = CharacterFinder.CharacterOf(referenced);
        else
        {
            var owner = CharacterFinder.ReferenceElseOwner(this, null);
            character = owner != null ? owner!.Get<NPC>() : null;
        }
        var target = character != null ? character!.Target : null;
        if (target == null || fractionToBeSet is null) return;
        target!.myTeamID = fractionToBeSet.Reference;
        TeamsInfo.Info.ForceUpdate();
    }
}
