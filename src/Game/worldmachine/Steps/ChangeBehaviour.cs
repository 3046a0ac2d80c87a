/*
 * On entry takes the character from the npc reference, or from the object running the graph when
 * the reference yields none, and sets the new kind on the PeacefulBehaviour of its target object;
 * without one it only logs.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Switches a character's peaceful behaviour to another kind.
[MenuLocation("Characters/Change behaviour")]
public class ChangeBehaviour : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public PeacefulBehaviour.BehaviourType type;

    public virtual void OnEnter(Transition? transition)
    {
        var peaceful = CharacterFinder.OnTarget<PeacefulBehaviour>(CharacterFinder.Character(this, npc));
        if (peaceful == null) { Log.Error("Character not found. Can't change behaviour"); return; }
        peaceful!.TypeOfBehaviour = type;
    }
}
