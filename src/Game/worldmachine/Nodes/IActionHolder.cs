namespace Fallow.Game;

/// An element that holds actions and says which kinds it takes.
public interface IActionHolder
{
    bool CanBeAdded(Type type);
}
