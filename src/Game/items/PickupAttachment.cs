using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A part of an item's model that shows one attachment: under a pickup it shows only while the pickup's item
/// has that attachment.
public class PickupAttachment : Behaviour
{
    /// The attachment this part shows.
    public ItemReference reference = new();

    protected override void OnStart() => Object.SetActive(ShouldBeActive);

    /// True outside a pickup; under one, whether the pickup's item has the attachment.
    public bool ShouldBeActive
    {
        get
        {
            var pickup = GetInParents<PickUpItem>();
            return pickup == null || ShouldBeActiveOnItem(pickup.Item);
        }
    }

    /// Whether the item has the attachment this part shows.
    public bool ShouldBeActiveOnItem(BaseItem? item)
    {
        if (item is null) return false;
        var attachments = item.Attachments;
        var shown = reference.Record;
        if (attachments is null || shown is null) return false;
        return attachments.IsAttached(shown);
    }
}
