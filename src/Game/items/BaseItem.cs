namespace Fallow.Game;

/// The abstract item record of the catalogue.
public abstract class BaseItem
{
}
