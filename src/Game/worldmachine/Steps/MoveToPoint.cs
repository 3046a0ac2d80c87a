using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Walks a character to a point; a character already walking somewhere turns to the new point.
[MenuLocation("Characters/Move to point")]
public class MoveToPoint : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public SceneObjectReference? target;
    public bool shouldRun;
    public bool keepRotation;

    public virtual void OnEnter(Transition? transition)
    {
        var obj = CharacterFinder.ReferenceOnly(npc);
        if (obj == null) { Log.Error("There are no NPC"); return; }
        if (CharacterFinder.ReferenceOnly(target) == null) { Log.Error("There are no target"); return; }
        var character = CharacterFinder.CharacterOf(obj);
        if (character == null || character!.Target == null) { Log.Error("NPC doesn't have a target"); return; }
        var peaceful = CharacterFinder.OnTarget<PeacefulBehaviour>(character);
        if (peaceful == null) { Log.Error("There are no behaviour"); return; }
        if (peaceful!.GetBehaviour(PeacefulBehaviour.BehaviourType.MoveToPoint) is not Drelmak.MoveToPoint move) { Log.Error("There are no move to point behaviour"); return; }
        move.KeepRotation = keepRotation;
        move.ShouldRun = shouldRun;
        move.Point = target;
        // switched away and back, so that a walk already under way starts again towards the new point
        peaceful.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.StayStill;
        peaceful.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.MoveToPoint;
    }
}
