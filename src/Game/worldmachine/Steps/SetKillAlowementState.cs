/*
 * On entry, resolves npc to a character, takes the HealthScript found through that character and
 * writes state into its isAllowedToBeKilled flag; if either lookup fails, it logs an error and the
 * flag keeps its value.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Whether a character may be killed.
[MenuLocation("Characters/Set kill allowement state")]
public class SetKillAlowementState : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public bool state;

    public virtual void OnEnter(Transition? transition)
    {
        var character = CharacterFinder.Character(this, npc);
        if (character == null) { Log.Error("There are no NPC"); return; }
        var health = CharacterFinder.OnTarget<HealthScript>(character);
        if (health == null) { Log.Error("There are no behaviour"); return; }
        health!.isAllowedToBeKilled = state;
    }
}
