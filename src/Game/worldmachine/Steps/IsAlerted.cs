using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether the character of that id is alerted.
[MenuLocation("Characters/Is alerted")]
public class IsAlerted : BrainCondition
{
    protected override bool Ask(BaseScript brain) => brain.IsAlerted;
}
