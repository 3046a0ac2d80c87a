/*
 * On entry, looks up the character by id and calls its OnUse with the player; each failed lookup
 * logs its own error and stops there.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Starts a conversation with the character of that id, as the player using it would.
[MenuLocation("Characters/Start dialogue")]
public class StartDialogue : WorldMachine.Action, IOnEnterHandler
{
    public StringVariable? npcID;

    public virtual void OnEnter(Transition? transition)
    {
        var id = npcID != null ? npcID!.Value : null;
        // An unset variable and an empty value both end here, so ScanById only gets a non-empty
        // id.
        if (string.IsNullOrEmpty(id)) { Log.Error("No NPC id provided"); return; }
        var character = CharacterFinder.ScanById(id);
        if (character == null) { Log.Error("No NPC with id found " + id); return; }
        var player = Player.Instance;
        if (player == null) { Log.Error("No player found"); return; }
        character!.OnUse(player!);
    }
}
