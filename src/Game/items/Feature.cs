namespace Fallow.Game;

/// Base of an item's features: a named strength.
public abstract class Feature
{
    /// The feature's strength.
    public int Power;
}
