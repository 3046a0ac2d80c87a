using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Turns the inventory's item changes into global named events: "Added_" or "Removed_" and the item's template
/// name (a drop counts as a removal), for graphs to react to.
public class InventoryListener : Behaviour
{
    EventManager.ItemAction? m_Add, m_Remove;

    protected override void OnEnabled()
    {
        Inventory.OnAddItem += m_Add ??= OnAddItem;
        Inventory.OnDropItem += m_Remove ??= OnRemoveItem;
        Inventory.OnRemoveItem += m_Remove;
    }

    protected override void OnDisabled()
    {
        Inventory.OnAddItem -= m_Add;
        Inventory.OnDropItem -= m_Remove;
        Inventory.OnRemoveItem -= m_Remove;
    }

    public void OnAddItem(BaseItem item) => WorldMachine.StateMachine.InvokeEventGlobal("Added_" + item.PrefabName, null);

    public void OnRemoveItem(BaseItem item) => WorldMachine.StateMachine.InvokeEventGlobal("Removed_" + item.PrefabName, null);
}
