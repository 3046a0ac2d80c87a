using System.Globalization;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// A quick-select frame of the equipment panel: it shows a copy of a consumable's picture and count while the
/// icon itself stays in the inventory grid, uses the item on a touch or on its quick-use button, and empties
/// itself when the stack is used up or the item leaves the inventory.
public class EqupmentFrameQuickSelect : EqupmentFrame
{
    public enum State { None = 0, Lock = 1 }

    /// A count text with an optional background picture, hidden together.
    [Serializable]
    public class Counter
    {
        public Label? text;
        public Image? background;

        public bool Enabled
        {
            get => text != null && text!.Enabled;
            set
            {
                if (text != null) text!.Enabled = value;
                if (!value) HideBackground();
            }
        }

        public void SetText(string value)
        {
            if (background != null && !background!.Enabled) background.Enabled = true;
            if (text != null) text!.Text = value;
        }

        public void HideBackground()
        {
            if (background != null && background!.Enabled) background.Enabled = false;
        }
    }

    /// The copy of the item's picture.
    public Image? image;
    /// The copy of the item's count.
    public Label? count;
    /// More count texts, with backgrounds.
    public List<Counter> counter = new();
    /// A touch here uses the item; one on the other opens the frame's actions.
    public PointerTrigger? useTrigger;
    public PointerTrigger? showActionsTrigger;
    /// The quick-use button ("Slot N") this frame answers to; -1 answers to none.
    public int m_index = -1;
    /// Locked while the HUD layout is edited.
    [Transient] public State state;
    /// Told when the frame emptied itself because its item left or was used up.
    [Transient] public Action? OnEmpty;

    Action<int>? m_UpdateFrame, m_UseByButton;
    EventManager.ItemAction? m_ItemLeft;
    BaseItem? m_Subscribed;

    public State CurrentState { get => state; set => state = value; }

    public override bool IsOpen => base.IsOpen && state == State.None;

    protected override void OnEnabled()
    {
        DropBag.OnGetItem += m_ItemLeft ??= RemoveIcon;
        Inventory.OnDropItem += m_ItemLeft;
        EventManager.Instance.OnUseSlot += m_UseByButton ??= UseItemByButton;
    }

    protected override void OnDisabled()
    {
        DropBag.OnGetItem -= m_ItemLeft;
        Inventory.OnDropItem -= m_ItemLeft;
        EventManager.Instance.OnUseSlot -= m_UseByButton;
    }

    protected override void OnStart()
    {
        if (useTrigger != null) useTrigger!.Add(PointerEventKind.Click, _ => UseItemByClick());
        if (showActionsTrigger != null) showActionsTrigger!.Add(PointerEventKind.Click, _ => ShowAction());
        if (!full) SetActive(false);
        foreach (var c in counter) c?.HideBackground();
    }

    protected override void OnDestroyed() => Unsubscribe();

    public override void SetIcon(IconItem? item)
    {
        Unsubscribe();
        base.SetIcon(item);
        SetActive(true);
        if (image != null)
        {
            var picture = item == null ? null : item!.Image;
            image!.sprite = picture == null ? null : picture!.sprite;
            if (image.sprite == null) image.Enabled = false;
        }
        var it = item == null ? null : item!.Item;
        ShowCount(it is null ? 0 : it.Count);
        if (it is not null)
        {
            it.OnUpdateCount += m_UpdateFrame ??= UpdateFrame;
            m_Subscribed = it;
        }
    }

    /// Empties the frame (a take-off or drop by the panel); OnEmpty is not run.
    public override void RemoveIcon()
    {
        SetActive(false);
        Unsubscribe();
        if (image != null) image!.sprite = null;
        base.RemoveIcon();
    }

    /// The item left the inventory: a frame showing this very object empties and says so.
    public void RemoveIcon(BaseItem item)
    {
        if (!Full || !ReferenceEquals(IconItem!.Item, item)) return;
        RemoveIcon();
        OnEmpty?.Invoke();
    }

    /// The item's count changed; used up, the frame empties and says so.
    public void UpdateFrame(int value)
    {
        if (value < 1)
        {
            SetActive(false);
            Unsubscribe();
            base.RemoveIcon();
            OnEmpty?.Invoke();
            return;
        }
        ShowCount(value);
    }

    void ShowCount(int n)
    {
        string text = n.ToString(CultureInfo.InvariantCulture);
        // A single item shows no number in the frame's own label, as in the grid.
        if (count != null) count!.Text = n > 1 ? text : "";
        foreach (var c in counter) c?.SetText(text);
    }

    void Unsubscribe()
    {
        if (m_Subscribed is not null && m_UpdateFrame is not null) m_Subscribed.OnUpdateCount -= m_UpdateFrame;
        m_Subscribed = null;
    }

    /// Shows or hides the pictures and counters, touching only those that differ.
    public void SetActive(bool enable)
    {
        if (image != null && image!.Enabled != enable) image.Enabled = enable;
        if (count != null && count!.Enabled != enable) count.Enabled = enable;
        foreach (var c in counter)
            if (c != null && c.Enabled != enable) c.Enabled = enable;
    }

    /// The quick-use button of this frame's number uses its consumable, locked or not.
    public void UseItemByButton(int index)
    {
        if (index != m_index) return;
        UseShown();
    }

    public void UseItemByClick()
    {
        if (state == State.Lock) return;
        UseShown();
    }

    void UseShown()
    {
        if (Full && IconItem!.Item is UsedItem used) used.UseItem();
    }

    /// Opens the frame's actions for its icon (and highlights it in the grid), unless locked.
    public void ShowAction()
    {
        if (state == State.Lock || !Full) return;
        var ui = UIManager.Instance;
        if (ui != null) ui!.OnItemInEqupmentFrameClick(IconItem);
    }
}
