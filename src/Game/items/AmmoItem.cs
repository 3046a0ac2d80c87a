namespace Fallow.Game;

/// Stackable ammunition of one calibre.
public class AmmoItem : BaseItem
{
}
