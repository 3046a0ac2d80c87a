namespace Fallow.Game;

/// A special item's parsed features, in the order of their lines.
public class ItemInfo
{
    public List<SpecialItemFeature> features = new();

    /// Whether a feature of exactly that name is in the list.
    public bool HasFeature(string name)
    {
        foreach (var f in features)
            if (string.Equals(f.featureName, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
