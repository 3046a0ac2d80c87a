using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Starts a conversation with its character when a designer hook calls it.
public class DialogueStarter : Behaviour
{
    public NPC? npc;

    public void StartDialogue()
    {
        if (npc == null) { Log.Error("No NPC was set"); return; }
        var player = Player.Instance;
        if (player == null) { Log.Error("No player was found"); return; }
        npc!.OnUse(player!);
    }
}
