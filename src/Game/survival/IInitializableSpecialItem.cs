namespace Fallow.Game;

/// A component of a special item's object, started by the slot that wears the item.
public interface IInitializableSpecialItem
{
    void Init(SpecialItemHolder holder);
}
