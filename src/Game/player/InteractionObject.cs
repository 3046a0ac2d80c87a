using Fallow.Engine;
using Fallow.Engine.Rendering;

namespace Fallow.Game;

/// What the player can use by looking at it and pressing interact (pickups, boxes, doors, ladders,
/// characters, save points).
public interface InteractionObject
{
    /// The player uses the object.
    void OnUse(Player player);
    /// The picture on the interaction button, or none.
    Sprite? GetSprite { get; }
    /// The name shown on the interaction button, or none.
    string? GetName { get; }
    /// Whether the player may use the object now.
    bool CanInteract(Player player);
    /// The look probe has newly found the object.
    void OnSeenByPlayer();
}

/// The optional second line of an interaction object on the interaction button.
public interface IAdditionalTextProvider
{
    string AdditionalText { get; }
    Color AdditionalTextColor { get; }
}
