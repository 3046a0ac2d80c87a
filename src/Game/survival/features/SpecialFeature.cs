using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Reading a worn device's strength from its item's feature lines.
public static class SpecialFeature
{
    /// The value of the worn item's first feature of exactly that name; the designer value when the holder
    /// wears no special item or the item has no such feature.
    public static float Strength(SpecialItemHolder? holder, string name, float designer)
    {
        var icon = holder == null ? null : holder!.ItemTemplate;
        if (icon == null || icon!.Item is not SpecialItem item) return designer;
        foreach (var feature in item.Infos.features)
            if (string.Equals(feature.featureName, name, StringComparison.Ordinal)) return feature.featureValue;
        return designer;
    }
}
