using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether the character of that id is engaging a target; inverted on request. Without the character or its brain
/// the answer is the inversion flag.
[MenuLocation("Characters/Is engaging")]
public class IsEngaging : Condition
{
    public string id = "";
    public bool invert;

    public override int Complexity => 150;

    public override bool IsSatisfied
    {
        get
        {
            var npc = NPC.GetNPC(id);
            var target = npc != null ? npc!.Target : null;
            var brain = target != null ? target!.Brain : null;
            if (brain == null) return invert;
            return brain!.Engaging != invert;
        }
    }
}
