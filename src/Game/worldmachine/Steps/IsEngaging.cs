using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether the character of that id is engaging a target.
[MenuLocation("Characters/Is engaging")]
public class IsEngaging : BrainCondition
{
    protected override bool Ask(BaseScript brain) => brain.Engaging;
}
