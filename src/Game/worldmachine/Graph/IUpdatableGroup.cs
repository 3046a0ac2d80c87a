namespace Fallow.Game;

/// A group that a tick of its graph updates.
public interface IUpdatableGroup
{
    void UpdateGroup();
}
