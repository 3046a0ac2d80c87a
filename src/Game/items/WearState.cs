namespace Fallow.Game;

/// Where an item is.
public enum WearState
{
    /// No place.
    None = 0,
    /// Worn or held on the player.
    Player = 1,
    /// In the player's inventory.
    Inventory = 2,
    /// In the container panel: a box or body the player is looting.
    Bag = 3,
    /// In a trader's goods.
    AllBuyItems = 4,
    /// Picked from a trader's goods to buy.
    ItemsForBuy = 5,
    /// In the player's goods offered to a trader.
    AllSaleItems = 6,
    /// Picked from the player's goods to sell.
    ItemsForSale = 7,
}
