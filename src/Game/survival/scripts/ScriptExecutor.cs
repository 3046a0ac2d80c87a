using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The item-script interpreter on the player. Here only the call that item use makes; compiling and running
/// the scripts come with the item scripts.
public class ScriptExecutor : Behaviour
{
    /// Runs the effect script of that name.
    public void ExecuteScript(string? scriptName) { }
}
