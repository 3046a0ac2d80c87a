using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// The exit behaviour of statement nodes: its exits are replies, and the first one that answers a transition
/// (in list order) is taken.
public class DialogueNodeExitBehaviour : MultiNodeExitBehaviour
{
    public override Transition? GetSatisfiedTransition()
    {
        for (int i = 0; i < NodeExitsCount; i++)
        {
            if (GetNodeExit(i) is not DialogueNodeExit exit || !exit) continue;
            var t = exit.GetSatisfiedTransition();
            if (t != null) return t;
        }
        return null;
    }

    public override bool CanBeAdded(Type type) => typeof(DialogueNodeExit).IsAssignableFrom(type);
}
