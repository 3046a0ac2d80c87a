namespace Fallow.Game;

/// A transition whose satisfaction depends on conditions.
public interface IConditionalTransition
{
    bool IsSatisfied { get; }
}
