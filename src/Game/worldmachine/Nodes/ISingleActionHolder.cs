namespace Fallow.Game;

/// A holder of exactly one action.
public interface ISingleActionHolder
{
    bool HasAction { get; }
    WorldMachine.Action? Action { get; }
    WorldMachine.Action? ReplaceAction(Type type);
    void Clear();
}
