/*
 * On entry, finds the character's PeacefulBehaviour and hands the new anchor to its Wander
 * behaviour, logging an error when there is none.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Gives a character's wandering another anchor.
[MenuLocation("Characters/Set new wander anchor")]
public class SetNewWanderAnchor : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public SceneObjectReference? anchor;

    public virtual void OnEnter(Transition? transition)
    {
        var peaceful = CharacterFinder.OnTarget<PeacefulBehaviour>(CharacterFinder.Character(this, npc));
        if (peaceful == null) { Log.Error("Character not found. Can't change behaviour"); return; }
        // Without a WanderBehaviour the step ends with no log line; the reference itself is passed
        // on, and may be null.
        if (peaceful!.GetBehaviour(PeacefulBehaviour.BehaviourType.Wander) is WanderBehaviour wander) wander.SetNewWanterTarget(anchor);
    }
}
