using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// The touch HUD's weapon selector: a horizontal swipe takes the next or previous weapon, a tap opens a column
/// of panels, one per held weapon, to choose from. It holds no weapons: it reads the player's slots and asks the
/// player to change, which applies the player's refusals.
public class WeaponSelector : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// The meaning of a finished swipe.
    public enum ChangeType { Visibility = 0, Next = 1, Previous = 2 }

    /// Screen pixels a press may move and still count as a tap.
    public const float TapDistance = 20;

    [Transient] public bool isVisible;
    /// Layout units between two panels of the column.
    public float shift = 60;
    [Transient] public bool freezed;
    [Transient] public List<SceneObject> items = new();
    /// The selector's opacity while the inventory is not accessible.
    public float unactiveAlpha = 0.6f;
    /// The share of the selector's width a swipe must cover to change weapon.
    public float hideWeaponThreshold = 0.1f;
    /// The panel template; panels are made beside it.
    public SceneObject? template;
    public Label? hideTextComponent;
    /// The label while the weapon in hand is drawn, and while it is holstered.
    public Localization.LocalizedStringBundle hideText = new(), showText = new();
    [Transient] public List<WeaponItem> weaponToShow = new();
    [Transient] public CanvasGroup? group;
    [Transient] public bool accessState = true;

    Action<bool>? m_Access, m_Freeze, m_Hide;
    Action<Weapon>? m_Changed;
    Action? m_Restart, m_Language;

    static readonly Comparison<WeaponItem> ByWearType = (a, b) => ((int)a.WearType).CompareTo((int)b.WearType);

    protected override void OnWake()
    {
        group = Get<CanvasGroup>();
        var events = EventManager.Instance;
        events.OnInventoryAccessStateChanged += m_Access ??= InventoryAccessStateChanged;
        events.OnLevelReloadStart += m_Restart ??= OnRestart;
        events.OnFreezeInput += m_Freeze ??= OnInputFreezed;
        events.OnHideWeapon += m_Hide ??= OnHideWeapon;
        events.onWeaponWeared += m_Changed ??= OnWeaponChanged;
        events.onWeaponTakeOff += m_Changed;
        Localization.LocalizationManager.OnLanguageChanged.AddListener(m_Language ??= UpdateHideText);
    }

    protected override void OnStart() => UpdateHideText();

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        events.OnInventoryAccessStateChanged -= m_Access;
        events.OnLevelReloadStart -= m_Restart;
        events.OnFreezeInput -= m_Freeze;
        events.OnHideWeapon -= m_Hide;
        events.onWeaponWeared -= m_Changed;
        events.onWeaponTakeOff -= m_Changed;
        if (m_Language != null) Localization.LocalizationManager.OnLanguageChanged.RemoveListener(m_Language);
    }

    static bool Frozen(bool freezed) => freezed && !GlobalMapController.IsGlobalMapLevel;

    /// Opens the column of panels, one per held weapon sorted by wear type, or removes it.
    public void SetState(bool visible)
    {
        if (Frozen(freezed) || visible == isVisible) return;
        isVisible = visible;
        if (!visible)
        {
            foreach (var item in items)
                if (item != null) Destroy(item);
            items.Clear();
            return;
        }
        var player = Player.Instance;
        weaponToShow.Clear();
        if (player != null)
            for (int slot = 0; slot < player!.MaxWeaponCount; slot++)
            {
                var weapon = player.GetWeaponItem(slot);
                if (weapon is not null) weaponToShow.Add(weapon);
            }
        weaponToShow.Sort(ByWearType);
        if (template != null)
        {
            var parent = template!.Transform.Parent;
            var origin = template.Get<RectTransform>();
            for (int i = 0; i < weaponToShow.Count; i++)
            {
                var copy = EngineObject.Spawn(template, parent, false);
                copy.SetActive(true);
                var rect = copy.Get<RectTransform>();
                if (rect != null && origin != null) rect!.AnchoredPosition = origin!.AnchoredPosition - new Vector2(0, i * shift);
                else copy.Transform.LocalPosition = template.Transform.LocalPosition - new Vector3(0, i * shift, 0);
                var panel = copy.Get<WeaponSelectorPanel>();
                if (panel != null) panel!.Init(weaponToShow[i], this);
                items.Add(copy);
            }
        }
        weaponToShow.Clear();
    }

    /// What a finished swipe means: too short a share of the selector's width changes nothing.
    public ChangeType Thresold(PointerEvent data)
    {
        float d = data.Position.X - data.PressPosition.X;
        var rect = Get<RectTransform>();
        float width = rect == null ? 0 : rect!.Rect.Width;
        float r = width > 0 ? d / width : 0;
        if (MathF.Abs(r) < hideWeaponThreshold) return ChangeType.Visibility;
        return r > 0 ? ChangeType.Next : ChangeType.Previous;
    }

    public void ChangeWeapon(PointerEvent data)
    {
        var player = Player.Instance;
        if (player == null) return;
        switch (Thresold(data))
        {
            case ChangeType.Next: player!.NextWeapon(); break;
            case ChangeType.Previous: player!.PreviosWeapon(); break;
        }
    }

    public void SetWeapon(IconItem? weapon)
    {
        var player = Player.Instance;
        if (player != null) player!.SetWeapon(weapon);
    }

    /// The label: empty with no weapon in hand, the show text while it is holstered, the hide text while drawn.
    public void UpdateHideText()
    {
        var player = Player.Instance;
        var weapon = player == null ? null : player!.UsedWeapon;
        // With nothing in hand the hide button has nothing to do: it goes rather than show an empty square.
        var hide = GetInChildren<WeaponHideButton>(true);
        if (hide != null && hide!.Object.ActiveSelf != (weapon != null)) hide.Object.SetActive(weapon != null);
        if (hideTextComponent == null) return;
        hideTextComponent!.Text = weapon == null ? "" : weapon!.InHideState ? showText : hideText;
    }

    public void OnHideWeapon(bool state) => UpdateHideText();

    public void OnWeaponChanged(Weapon weapon) => UpdateHideText();

    public void OnInputFreezed(bool state)
    {
        SetState(false);
        freezed = state;
    }

    public void InventoryAccessStateChanged(bool state)
    {
        accessState = state;
        if (group != null)
        {
            group!.alpha = state ? 1 : unactiveAlpha;
            group.interactable = state;
            group.blocksHits = state;
        }
        if (!state) SetState(false);
    }

    public void OnRestart() => InventoryAccessStateChanged(true);

    public void OnPointerClick(PointerEvent e)
    {
        if (!accessState || Frozen(freezed)) return;
        if ((e.Position - e.PressPosition).Length() <= TapDistance) SetState(!isVisible);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e) { }

    // A press that moved no further than a tap was the click's; its drag end must not close the column again.
    public void OnEndDrag(PointerEvent e)
    {
        if (!accessState || (e.Position - e.PressPosition).Length() <= TapDistance) return;
        SetState(false);
        ChangeWeapon(e);
    }
}

/// One panel of the weapon selector's column: the weapon's picture, its loaded rounds, and a mark on the
/// weapon in hand. Touching it takes that weapon.
public class WeaponSelectorPanel : Behaviour, IPointerDownHandler
{
    public Image? image;
    public Label? text;
    public SceneObject? mark;
    [Transient] public WeaponSelector? selector;
    [Transient] public IconItem? itemIcon;

    public void Init(WeaponItem weapon, WeaponSelector parentSelector)
    {
        selector = parentSelector;
        if (text != null) text!.Text = (weapon.Ammo is null ? 0 : weapon.Ammo.Count) + "/" + weapon.AmmoCount;
        itemIcon = null;
        var inventory = Inventory.Instance;
        if (inventory != null)
            foreach (var icon in inventory!.GetIcons(false))
                if (icon != null && ReferenceEquals(icon.Item, weapon)) { itemIcon = icon; break; }
        var player = Player.Instance;
        if (player != null && image != null)
            for (int slot = 0; slot < player!.MaxWeaponCount; slot++)
            {
                if (!ReferenceEquals(player.GetWeaponItem(slot), weapon)) continue;
                var held = player.WeaponHolder == null ? null : player.WeaponHolder!.GetWeapon(slot);
                image!.color = held != null && held!.InHideState ? Color.Black : Color.White;
            }
        if (itemIcon != null && image != null)
        {
            var picture = itemIcon!.Image;
            if (picture != null) image!.sprite = picture!.sprite;
        }
        if (mark != null)
        {
            var used = player == null ? null : player!.UsedWeapon;
            mark!.SetActive(used != null && ReferenceEquals(used!.WeaponItem, weapon));
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (selector == null) return;
        selector!.SetWeapon(itemIcon);
        selector.SetState(false);
    }
}

/// The selector's hide button: holsters the weapon in hand, or draws a holstered one, and closes the column.
public class WeaponHideButton : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e)
    {
        var player = Player.Instance;
        if (player != null) player!.SwitchWeaponHideState();
        var selector = GetInParents<WeaponSelector>();
        if (selector != null) selector!.SetState(false);
    }
}
