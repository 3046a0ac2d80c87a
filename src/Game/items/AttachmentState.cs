using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// One item attached to another.
[StoreRecord]
public class AttachmentState
{
    public ItemReference? attachedItem;

    public AttachmentState() { }

    public AttachmentState(BaseItem item) => attachedItem = new ItemReference { Item = item };

    /// A new copy of the attached catalogue item, or nothing when the catalogue no longer has it.
    [JsonIgnore] public BaseItem? AttachedItem => attachedItem?.Item;

    internal BaseItem? Record => attachedItem?.Record;
}
