namespace Fallow.Game;

/// An element that holds actions and says which kinds it takes.
public interface IActionHolder
{
    bool CanBeAdded(Type type);
}

/// A holder of exactly one action.
public interface ISingleActionHolder
{
    bool HasAction { get; }
    WorldMachine.Action? Action { get; }
    WorldMachine.Action? ReplaceAction(Type type);
    void Clear();
}

/// A node the authoring tool can move on its layer's canvas.
public interface IMovableNode
{
    void MoveNode(System.Numerics.Vector2 shift);
    void SetPosition(System.Numerics.Vector2 position);
}
