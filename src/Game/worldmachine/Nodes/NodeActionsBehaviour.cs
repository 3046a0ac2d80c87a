using System.Runtime.CompilerServices;

namespace Fallow.Game.WorldMachine;

/// A node's actions behaviour: it holds the node's actions and says when the node may be left.
public abstract class NodeActionsBehaviour : NodeBehaviour
{
    public abstract bool IsReadyToExit { get; }
    public abstract bool ContanisAction(Action? action);

    /// Ready unless the action is a continuous one that is not ready yet.
    protected static bool IsReady(Action? action) => action == null || !action.Is(ContinuousActionKind) || Unsafe.As<IContinuousAction>(action).IsReady;
}
