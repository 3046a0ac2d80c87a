/*
 * Scans for the character by id on node entry, then asks the health script found through its
 * target to kill it; either lookup failing logs an error and ends the step.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Kills the character with that id.
[MenuLocation("Characters/Kill NPC")]
public class KillNPC : Action, IOnEnterHandler
{
    public string key = "";

    public virtual void OnEnter(Transition? transition)
    {
        var character = CharacterFinder.ScanById(key);
        if (character == null) { Log.Error("No npc " + key + " was found"); return; }
        var health = CharacterFinder.OnTarget<HealthScript>(character);
        if (health == null) { Log.Error("No health on NPC"); return; }
        health!.TryKillAI(false);
    }
}
