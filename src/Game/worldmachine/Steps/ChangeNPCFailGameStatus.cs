/*
 * On entry looks a character up by its id and sets one of two fail flags on its target. Each
 * lookup step that finds nothing logs its own error and ends the action with the flags unchanged.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether hitting or killing a character fails the game.
[MenuLocation("Characters/Change fail game status")]
public class ChangeNPCFailGameStatus : WorldMachine.Action, IOnEnterHandler
{
    public enum ChangeType { FailOnHit = 0, FailOnDeath = 1 }

    public string characterId = "";
    public ChangeType changeType;
    public bool newState;

    public virtual void OnEnter(Transition? transition)
    {
        if (string.IsNullOrEmpty(characterId)) { Log.Error("You should enter character id"); return; }
        var npc = NPC.GetNPC(characterId);
        if (npc == null) { Log.Error("There are no NPC with character id " + characterId); return; }
        var target = npc!.Target;
        if (target == null) { Log.Error("NPC has no target script attached"); return; }
        // Just the chosen flag is written, so failing on both hit and death takes two of these
        // actions. newState false switches the flag off again.
        switch (changeType)
        {
            case ChangeType.FailOnHit: target!.canFailGameOnHit = newState; break;
            case ChangeType.FailOnDeath: target!.canFailGameOnDeath = newState; break;
        }
    }
}
