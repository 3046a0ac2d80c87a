using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// A question about the brain of the character registered under an id, inverted on request. Without the
/// character or its brain the answer is the inversion flag.
public abstract class BrainCondition : Condition
{
    public string id = "";
    public bool invert;

    public override int Complexity => 150;

    protected abstract bool Ask(BaseScript brain);

    public override bool IsSatisfied
    {
        get
        {
            var npc = NPC.GetNPC(id);
            var target = npc != null ? npc!.Target : null;
            var brain = target != null ? target!.Brain : null;
            if (brain == null) return invert;
            return Ask(brain!) != invert;
        }
    }
}
