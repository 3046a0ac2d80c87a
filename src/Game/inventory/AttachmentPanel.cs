/*
 * Builds one button per item attached to a shown item, and hands an attachment back when its
 * button is pressed. Resetup clears the old buttons, then copies a hidden template button for each
 * entry in the item's attachment state and passes owner, attachment and state to the copy's Init.
 * Init hooks Detach to the click; Detach changes that same state object, then asks the enclosing
 * properties window to refresh.
 */
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// In the properties window: a button per item attached to the shown item; a touch detaches it and gives it
/// back to the player.
public class AttachmentPanel : Behaviour
{
    [Transient] public AttachmentItem? item;
    [Transient] public BaseItem? currentItem;

    protected override void OnStart() => Template();

    /// <summary>
    /// Looks the template up on first need and hides it, so Resetup also works before OnStart has
    /// run.
    /// </summary>
    AttachmentItem? Template()
    {
        if (item == null)
        {
            item = Object.GetInChildren<AttachmentItem>(true);
            if (item != null) item!.Object.SetActive(false);
        }
        return item == null ? null : item;
    }

    public void Resetup(BaseItem? shown)
    {
        currentItem = shown;
        // Must come before Clear, which spares only the button held in item; an unresolved
        // template could be destroyed with the copies.
        var template = Template();
        Clear();
        var state = shown is null ? null : shown.Attachments;
        if (state is null)
        {
            Object.SetActive(false);
            return;
        }
        var attached = state.AttachedItems;
        // With nothing attached the panel hides and the loop below makes no buttons.
        Object.SetActive(attached.Count > 0);
        if (template == null) return;
        foreach (var one in attached)
        {
            var copy = Spawn(template!.Object, template.Transform.Parent);
            copy.SetActive(true);
            var button = copy.Get<AttachmentItem>();
            if (button != null) button!.Init(shown!, one, state);
        }
    }

    public void ResetPanel() => Resetup(currentItem);

    public void Clear()
    {
        foreach (var button in Object.GetAllInChildren<AttachmentItem>(false))
            if (button != item) DestroyNow(button.Object);
    }
}

/// One attached item's button.
public class AttachmentItem : Behaviour
{
    public Image? image;
    [Transient] public BaseItem? owner, attached;
    [Transient] public AttachmentsState? state;

    /// <summary>
    /// Call once per fresh copy: each call adds another Detach listener, so a second would run
    /// Detach twice per click.
    /// </summary>
    public void Init(BaseItem owner, BaseItem item, AttachmentsState state)
    {
        this.owner = owner;
        attached = item;
        this.state = state;
        if (image != null)
        {
            // The picture is borrowed from the item's icon template, inactive children included;
            // if either is missing the sprite becomes null.
            var icon = ObjectManager.Instance.GetLoadedPrefab(item.IconPath);
            var picture = icon == null ? null : icon!.GetInChildren<Image>(true);
            image!.sprite = picture == null ? null : picture!.sprite;
        }
        var button = Object.GetInChildren<Button>(true);
        if (button != null) button!.onClick.AddListener(Detach);
    }

    /// Detaches the item when the owner is the player's: it goes to the sell window during a trade, else into
    /// the inventory, and the window rebuilds.
    public void Detach()
    {
        if (owner is null || attached is null || state is null || !owner.IsOwnedByPlayer) return;
        state.Detach(attached);
        var template = ObjectManager.Instance.GetLoadedPrefab(attached.PickUpPath);
        var sounds = template == null ? null : template!.Get<AttachmentSounds>();
        var audio = AudioManager.Instance;
        // The sound is optional: a missing template, clip or audio manager doesn't stop the
        // hand-over below.
        if (sounds != null && sounds!.Detach is { } clip && audio != null) audio!.PlaySound(clip);
        var ui = UIManager.Instance;
        if (UIManager.ShopOpen) ui!.CreateItem(attached);
        else
        {
            var inventory = Inventory.Instance;
            if (inventory != null) inventory!.CreateIcon(attached, true);
        }
        var window = Object.GetInParents<ItemProperties>();
        if (window != null) window!.Refresh();
        var trader = ui == null ? null : ui!.CurrentShopNPC;
        if (trader != null) EventManager.Instance.RefreshIconsHighlight(trader!);
    }
}
