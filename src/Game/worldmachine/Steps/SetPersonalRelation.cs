/*
 * On entry, sets or removes a personal bias toward one team on the TargetScript of the chosen
 * object, then tells TeamsInfo to update.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Changes one character's own relation to a team.
[MenuLocation("Characters/Set personal relation")]
public class SetPersonalRelation : Action, IOnEnterHandler
{
    public enum ActionType { MakeFriends = 0, MakeEnemies = 1, RemoveBias = 2 }

    public SceneObjectReference? npc;
    public FractionReference fractionToBeChanged = new();
    public ActionType actionType;

    public virtual void OnEnter(Transition? transition)
    {
        var obj = CharacterFinder.ReferenceElseOwner(this, npc);
        var target = obj != null ? obj!.Get<TargetScript>() : null;
        // A missing TargetScript or team reference ends the step silently, before TeamsInfo is
        // touched.
        if (target == null || fractionToBeChanged is null) return;
        int team = fractionToBeChanged.Reference;
        switch (actionType)
        {
            case ActionType.MakeFriends: target!.SetPersonalRelation(team, TargetScript.RelationInfo.Relation.Friend); break;
            case ActionType.MakeEnemies: target!.SetPersonalRelation(team, TargetScript.RelationInfo.Relation.Enemy); break;
            case ActionType.RemoveBias: target!.RemoveRelationToTeam(team); break;
        }
        // Comes after the switch so that the update sees the changed relation; it runs for
        // RemoveBias just as for the two setters.
        TeamsInfo.Info.ForceUpdate();
    }
}
