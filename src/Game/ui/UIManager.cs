using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The in-game user interface's manager. Here only what the player's controls and the item prices use of it:
/// the touch simulation switch, the HUD fire trigger, the double-tap window, the on-screen controls and the
/// fingers they track, the interaction button, the back and inventory actions and the trader of the open shop.
public class UIManager : Singleton<UIManager>
{
    /// Whether the mouse simulates a touch; read only on the desktop. On a touch screen it is always on.
    public bool SimulateTouchWithMouse;
    /// The HUD's interaction button; pressing it starts the interaction.
    public LookButton? lookButton;
    /// The HUD fire trigger is held.
    [Transient] public bool IsShootButtonPushed;
    /// The on-screen controls registered with the touch manager through this manager.
    [Transient] public List<UIControl> Controls = new();
    /// Finger id to the controls that track it.
    public readonly Dictionary<int, List<UIControl>> FingerIDs = new();
    /// The trader whose trade window is open; the trade window sets it and clears it when it closes.
    [Transient] public NPC? currentShopNPC;
    /// The HUD's group: each frame its opacity follows IsVisible, and it takes input only while visible.
    public CanvasGroup? canvasGroup;
    [Transient] public bool isVisible = true;
    /// Whether the level splash screen is shown, as the level loader last set it.
    [Transient] public bool splashScreenActive;

    /// Whether the level splash screen is shown; tactical sight waits while it is.
    public bool IsSplashScreenActive => splashScreenActive;

    /// The double-tap window of the on-screen controls, seconds.
    public float DoubleTapTimeout => 0.25f;

    /// The trader whose trade window is open, or none while no shop is active.
    public NPC? CurrentShopNPC => currentShopNPC;

    zu_GlobalCallbackReturn<bool>? m_SimulateTouchAnswer;
    Action? m_StartInteraction;
    // Controls registered once more when the manager started; their removal takes that registration too.
    readonly HashSet<UIControl> m_RegisteredAtStart = new();
    readonly Stack<List<UIControl>> m_SpareFingerLists = new();

    /// The player's event bus.
    public FPPlayerEventHandler? FPPlayer
    {
        get
        {
            var player = Player.Instance;
            return player == null ? null : player!.FPPlayer;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (InputState.TouchScreen) SimulateTouchWithMouse = true;
    }

    protected override void OnEnabled()
        => GlobalEventReturn<bool>.Register("SimulateTouchWithMouse", m_SimulateTouchAnswer ??= () => SimulateTouchWithMouse);

    protected override void OnDisabled()
    {
        if (m_SimulateTouchAnswer is not null) GlobalEventReturn<bool>.Unregister("SimulateTouchWithMouse", m_SimulateTouchAnswer);
    }

    protected override void OnStart()
    {
        // Controls listed before the start are registered once more: each touch then reaches them twice,
        // which changes nothing (a begun touch finds its finger tracked, an ended one finds it released).
        foreach (var control in Controls.ToArray())
        {
            if (control == null) continue;
            InputMobile.Register(control);
            m_RegisteredAtStart.Add(control);
        }
        if (lookButton != null) lookButton!.AddListener(m_StartInteraction ??= StartInteraction);
    }

    /// Whether the HUD shows: its group's opacity is above 0.02 (the flag asked for takes effect at the next
    /// frame). Setting the value it already shows changes nothing. Characters hide it while they talk.
    public bool IsVisible
    {
        get => canvasGroup != null ? canvasGroup!.alpha > 0.02f : isVisible;
        set
        {
            if (value == IsVisible) return;
            isVisible = value;
        }
    }

    protected override void OnFrame()
    {
        if (canvasGroup == null) return;
        canvasGroup!.alpha = isVisible ? 1 : 0;
        canvasGroup.interactable = canvasGroup.blocksHits = isVisible;
    }

    /// Puts a text into the HUD's fading message line. The message line comes with the HUD's windows; until
    /// then the text is only kept as the last one shown.
    public void ShowText(string msg) => ShownText = msg;

    /// The text last put into the fading message line, or none.
    public string? ShownText { get; private set; }

    // ---- the weapon panel: what it shows; the panel's drawing comes with the HUD

    /// The ammunition counter (loaded, capacity, spare), or none while it is hidden.
    public (int Loaded, int Capacity, int Spare)? AmmoCountShown { get; private set; }
    /// The ammunition percentage (loaded over capacity), or none.
    public float? PercentageShown { get; private set; }
    /// The weapon whose picture the panel shows, or none.
    public Weapon? WeaponSkinShown { get; private set; }
    /// The picture the panel shows, or none.
    public Sprite? WeaponSpriteShown { get; private set; }
    /// Whether the shown weapon is darkened as holstered.
    public bool WeaponHiddenShown { get; private set; }

    public void UpdateAmmoCount(int loaded, int capacity, int spare) { AmmoCountShown = (loaded, capacity, spare); PercentageShown = null; }
    public void UpdatePrecentage(float part) { PercentageShown = part; AmmoCountShown = null; }
    public void RemoveAmmoCount() { AmmoCountShown = null; PercentageShown = null; }
    public void HideAmmoCount() => RemoveAmmoCount();

    public void UpdateWeaponSkin(Sprite? sprite, Weapon? weapon) { WeaponSpriteShown = sprite; WeaponSkinShown = weapon; }
    public void HideWeaponSkin() { WeaponSpriteShown = null; WeaponSkinShown = null; }

    /// Darkens (true) or brightens the weapon picture and tells the weapon selector through the event hub.
    public void OnHideWeapon(bool state, Weapon? weapon)
    {
        WeaponHiddenShown = state;
        EventManager.Instance.HideWeapon(state);
    }

    // ---- the binoculars view: what the HUD shows; the view itself comes with the sights

    /// Whether the binoculars view is open (the HUD's bars, crosshair and movement buttons then hidden).
    public bool BinocularsShown { get; private set; }
    /// Whether the fire buttons show.
    public bool FireButtonsShown { get; private set; } = true;
    /// Whether the zoom button shows.
    public bool ZoomButtonShown { get; private set; } = true;

    /// The HUD switches to the binoculars view: its buttons and bars go.
    public void OnBinocularsOn()
    {
        BinocularsShown = true;
        FireButtonsShown = ZoomButtonShown = false;
    }

    /// The HUD comes back from the binoculars view, with the fire and zoom buttons only as asked (they return
    /// only when a weapon is drawn again).
    public void OnBinocularsOff(bool fireBtn, bool zoomBtn)
    {
        BinocularsShown = false;
        FireButtonsShown = fireBtn;
        ZoomButtonShown = zoomBtn;
    }

    void StartInteraction()
    {
        var bus = FPPlayer;
        if (bus != null) bus.Interact.TryStart();
    }

    // ---- on-screen controls

    /// Lists a control and registers it with the touch manager, once.
    public void RegisterControl(UIControl? control)
    {
        if (control == null || Controls.Contains(control)) return;
        InputMobile.Register(control);
        Controls.Add(control);
    }

    /// Unregisters a control from the touch manager and takes it off the list.
    public void UnregisterControl(UIControl? control)
    {
        if (control == null) return;
        InputMobile.Unregister(control);
        if (m_RegisteredAtStart.Remove(control)) InputMobile.Unregister(control);
        Controls.Remove(control);
    }

    /// Keeps FingerIDs as a control's tracked finger changes from `previous` to `finger` (-1: none).
    internal void TrackFinger(UIControl control, int previous, int finger)
    {
        if (finger != -1)
        {
            if (!FingerIDs.TryGetValue(finger, out var list))
                FingerIDs[finger] = list = m_SpareFingerLists.Count > 0 ? m_SpareFingerLists.Pop() : new List<UIControl>();
            if (!list.Contains(control)) list.Add(control);
            return;
        }
        if (!FingerIDs.TryGetValue(previous, out var tracked)) return;
        if (tracked.Count == 1)
        {
            FingerIDs.Remove(previous);
            tracked.Clear();
            m_SpareFingerLists.Push(tracked);
        }
        else tracked.Remove(control);
    }

    // ---- the options menu

    /// Raised with true when the options menu opens and false when it closes. Static: the player's meters,
    /// kept across levels, keep their subscription when a level brings its own manager.
    public static event Action<bool>? OnOpenOptionsMenu;

    /// Tells the listeners that the options menu opened (true) or closed; the menu itself comes with the
    /// window hub.
    public static void SendOptionsMenuState(bool open) => OnOpenOptionsMenu?.Invoke(open);

    // ---- actions of the player's keys

    /// The back action: closes what is open, else opens the options. The windows come with the window hub.
    public void CloseAndOpenOptions() { }

    /// Toggles the inventory. The window hub's rules (which windows close each other) come with it.
    public void OnInventoryButtonClick()
    {
        var inventory = Inventory.Instance;
        if (inventory == null) return;
        bool open = !inventory!.isActive;
        inventory.SetActive(open);
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.SetActive(inventory.isActive);
    }

    /// The equipment panel's close button: the inventory and the panel close together.
    public void OnEqupmentExitClick()
    {
        var inventory = Inventory.Instance;
        if (inventory != null) inventory!.SetActive(false);
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.SetActive(false);
    }

    // ---- item screens

    /// The tints of dragged item icons.
    [Serializable]
    public class UIColors
    {
        public Color unallowedItemColor = new(1, 0, 0, 1);
        public Color allowedItemColor = new(0, 1, 0, 1);

        public Color UnallowedItemColor => unallowedItemColor;
        public Color AllowedItemColor => allowedItemColor;
    }

    public UIColors colors = new();
    static readonly UIColors s_DefaultColors = new();

    /// The item icon tints of the manager, or the defaults while there is none.
    public static UIColors Colors
    {
        get
        {
            var ui = Instance;
            return ui == null ? s_DefaultColors : ui!.colors;
        }
    }

    /// The icon whose action menu is open, or none. The menu itself comes with the item action menu.
    public IconItem? ActionsShownFor => m_ActionsShownFor == null ? null : m_ActionsShownFor;
    IconItem? m_ActionsShownFor;

    /// An icon was tapped: its action menu opens and it is highlighted.
    public void OnItemClick(IconItem? icon)
    {
        m_ActionsShownFor = icon;
        SetItemBacklight(icon);
    }

    /// Closes the action menu when open.
    public void CloseActionsPopup() => m_ActionsShownFor = null;

    /// Highlights the icon where it lies and what goes with it: a weapon's ammunition and attachments, the
    /// weapons that take an ammunition.
    public void SetItemBacklight(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        var inventory = Inventory.Instance;
        if (inventory != null && (item.wearState == WearState.Inventory || item.wearState == WearState.Player && (item.WearType & WearTypes.QuickSelect) != 0))
            inventory!.ChangeItemBacklight(icon, true);
        var events = EventManager.Instance;
        if (item is WeaponItem weapon)
        {
            if (weapon.Ammo is not null) events.ItemBacklight(weapon.Ammo, true);
            foreach (var part in ItemActions.AttachmentParts(weapon, activeOnly: true))
            {
                var attached = part.Item;
                if (attached is not null) events.ItemBacklight(attached, true);
            }
        }
        else if (item is AmmoItem ammo) events.HighllightWeaponForAmmo(ammo, true);
    }

    /// Asks how many of a stack to move. Until the quantity dialog exists the whole stack is chosen at once.
    public void ShowSelectWindow(Action<IconItem, int> response, IconItem icon, int count, Action? clickCallback, Action? allItemsMovedCallback)
    {
        clickCallback?.Invoke();
        allItemsMovedCallback?.Invoke();
        response(icon, count);
    }

    /// Places the icon among the player's goods of the sell window; the trade window comes with its screen.
    public void UpdateSellItemPosition(IconItem? icon) { }
}
