using Fallow.Game.Localization;

namespace Fallow.Game.Collectibles;

/// The texts of a collectible document, one bundle per text element.
public class CollectableText
{
    public List<LocalizedStringBundle> strings = new();
}
