using Fallow.Engine.Scene;

namespace Fallow.Game;

/// More (or less) carrying capacity while the device is worn ("weight", whole kilograms).
public class AddWeightPlayerFeature : Behaviour, IInitializableSpecialItem
{
    public const string FeatureName = "weight";

    public enum Mode { Add = 0, Remove = 1 }

    public Mode mode = Mode.Add;
    public int amount = 1;
    Inventory? m_inventory;
    int applied;

    public void Init(SpecialItemHolder holder)
    {
        // The feature's value truncated towards zero: 10.9 gives 10.
        amount = (int)SpecialFeature.Strength(holder, FeatureName, amount);
        var inventory = Inventory.Instance;
        if (inventory == null) return;
        m_inventory = inventory;
        applied = mode == Mode.Add ? amount : -amount;
        inventory!.MaxWeight += applied;
    }

    protected override void OnDestroyed()
    {
        if (m_inventory != null) m_inventory!.MaxWeight -= applied;
        m_inventory = null;
        applied = 0;
    }
}
