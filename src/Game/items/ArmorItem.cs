namespace Fallow.Game;

/// Wearable armour with its protections.
public class ArmorItem : BaseItem
{
    /// The armour value against physical damage while worn.
    public int Strength;

    /// The armour's protections, or none.
    public List<ArmorFeature>? Features;
}
