namespace Fallow.Game;

/// Base of an item's features: a strength.
public abstract class Feature
{
    /// The feature's strength.
    public int Power { get; set; }
}
