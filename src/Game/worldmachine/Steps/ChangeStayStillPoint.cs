/*
 * On entry goes from the npc reference to the character, its PeacefulBehaviour and that one's
 * StayStill mode, and hands over the new point; a missing link logs and stops.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Gives a character's stay-still mode another place to stay at.
[MenuLocation("Characters/Change stay still point")]
public class ChangeStayStillPoint : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public SceneObjectReference? target;

    public virtual void OnEnter(Transition? transition)
    {
        // No fallback to the graph's owner here: the npc reference has to resolve.
        var character = CharacterFinder.CharacterOf(CharacterFinder.ReferenceOnly(npc));
        if (character == null) { Log.Error("There are no NPC"); return; }
        var peaceful = CharacterFinder.OnTarget<PeacefulBehaviour>(character);
        if (peaceful == null) { Log.Error("There are no behaviour"); return; }
        if (peaceful!.GetBehaviour(PeacefulBehaviour.BehaviourType.StayStill) is not StayStill stay) { Log.Error("There are no stay still behaviour"); return; }
        // The reference itself is passed, not the object it finds now.
        stay.Target = target;
    }
}
