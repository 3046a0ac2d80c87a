using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

// The windows: options, the back action, inventory and equipment, binoculars, trading, death, leaving.
public partial class UIManager
{
    /// Raised with true when the options menu opens and false when it closes. Static: the player's meters,
    /// kept across levels, keep their subscription when a level brings its own manager.
    public static event Action<bool>? OnOpenOptionsMenu;

    /// Tells the listeners that the options menu opened (true) or closed.
    public static void SendOptionsMenuState(bool open) => OnOpenOptionsMenu?.Invoke(open);

    // The hub's pause holds: one for the options, one for the shop (each released on closing).
    readonly object m_OptionsPause = new(), m_ShopPause = new();

    bool OptionsOpen => mainUI != null ? mainUI!.State == GameUI.TopBarState.Options : m_OptionsShown;
    bool m_OptionsShown;

    /// The options toggle: closes the options when open, else opens them over a paused game (refused while
    /// input is locked outside the global map).
    public void OpenOptions()
    {
        var bus = FPPlayer;
        if (OptionsOpen)
        {
            if (mainUI != null) mainUI!.SetTopBar(GameUI.TopBarState.Default);
            SetQuickSelect(false);
            m_OptionsShown = false;
            SendOptionsMenuState(false);
            if (options != null) options!.Disable();
            if (lookButton != null) lookButton!.SetTextEnabled(true);
            if (crosshair != null) crosshair!.SetImageEnabled(true);
            GameTime.ReleasePause(m_OptionsPause);
            if (bus != null && bus!.Zoom.Active) bus.Zoom.Active = false;
            return;
        }
        if (EventManager.Instance.IsInputFreezed && !GlobalMapController.IsGlobalMapLevel || PlayerDead) return;
        if (mainUI != null) mainUI!.SetTopBar(GameUI.TopBarState.Options);
        m_OptionsShown = true;
        if (options != null) options!.TryEnable();
        if (lookButton != null) lookButton!.SetTextEnabled(false);
        if (crosshair != null) crosshair!.SetImageEnabled(false);
        GameTime.HoldPause(m_OptionsPause);
        CloseActionsPopup();
        CloseSelectWindow();
        CloseContainer();
        SendOptionsMenuState(true);
        var inventory = Inventory.Instance;
        if (inventory != null && inventory!.isActive)
        {
            inventory.SetActive(false);
            PlayUiSound("closeInventory");
        }
        CloseEquipment();
    }

    /// The options tab of the bars: shows the options window and leaves the layout editor.
    public void EnableOptions()
    {
        if (options != null && !options!.isActive) options.TryEnable();
        if (mainUI != null && mainUI!.EditMode == GameUI.Mode.Edit) mainUI.ChangeMode();
    }

    /// The layout tab: the layout editor in place of the options window.
    public void EnableEditMode()
    {
        if (mainUI == null || mainUI!.EditMode == GameUI.Mode.Edit) return;
        mainUI.ChangeMode();
        if (options != null && options!.isActive) options.Disable();
        SetQuickSelect(true);
    }

    /// The save-layout button: back from the layout editor to the options window.
    public void DisableEditMode()
    {
        if (mainUI != null) mainUI!.ChangeMode();
        if (options != null && !options!.isActive) options.TryEnable();
        SetQuickSelect(false);
    }

    /// The back action ("Menu"): the palmtop steps back, the slide show skips, and the item inspector, drawn
    /// over every window, closes alone; otherwise what is open closes in a fixed order (the pop-ups with the
    /// windows under them); with nothing else open a conversation ends, and with nothing at all the options
    /// open.
    public void CloseAndOpenOptions()
    {
        if (PlayerDead) return;   // the death screen stays alone: nothing is open under it to close
        // The full-screen views over everything go first, one step at a time: the palmtop as its back
        // button does, the slide show as its skip control does.
        var palmtop = Palmtop.Current;
        if (palmtop != null)
        {
            var back = palmtop!.Object.GetInChildren<PalmtopCloseButton>(true);
            if (back != null) back!.Back();
            else palmtop.Close();
            return;
        }
        var slides = ImagesDisplayer.Displayer;
        if (slides != null && slides!.canvas != null && slides.canvas!.Enabled) { slides.Skip(); return; }
        var inspector = Inspector;
        if (inspector != null && inspector!.isVisible) { inspector.Hide(); return; }
        bool nothingOpen = true;
        var properties = Properties;
        if (properties != null && properties!.isActive) { properties.Close(); nothingOpen = false; }
        if (ActionsShownFor != null) { CloseActionsPopup(); nothingOpen = false; }
        var dialog = HowMany;
        if (dialog != null && dialog!.isActive) { dialog.Close(); nothingOpen = false; }
        var bus = FPPlayer;
        if (bus != null && bus!.Binoculars.Active) { OnBinocularsClick(); nothingOpen = false; }
        if (DropBag.IsOpen) { CloseContainer(); nothingOpen = false; }
        if (ShopActive)
        {
            HideShop();
            nothingOpen = false;
            var sale = SaleConfirmation;
            if (sale != null && sale!.isActive) sale.Close();
        }
        var inventory = Inventory.Instance;
        if (inventory != null && inventory!.isActive)
        {
            ChangeInventoryState(false);
        }
        else if (nothingOpen)
        {
            if (LeaveConversation()) return;
            if (mainUI != null) mainUI!.SetActive(true);
            OpenOptions();
            return;
        }
        EventManager.Instance.UnlockInput(this);
        if (crosshair != null) crosshair!.SetImageEnabled(true);
    }

    /// Ends a conversation whose window is the topmost one, as its own finish step would: the window is hidden
    /// and cleared and the talking character gives the HUD and the input back.
    static bool LeaveConversation()
    {
        var manager = WorldMachineDialogueSystem.DialogueWindowsManager.Instance;
        var window = manager == null ? null : manager!.GetDialogueWindow<WorldMachineDialogueSystem.MainDialogueWindow>();
        if (window == null || !window!.IsVisible) return false;
        window.IsVisible = false;
        window.Clear();
        window.OnDialogueFinish();
        return true;
    }

    /// The inventory button and key: toggles inventory and equipment, unless access was withdrawn or the
    /// container panel or the options are open.
    public void OnInventoryButtonClick()
    {
        if (!canInventoryBeOpened || PlayerDead) return;
        if (DropBag.IsOpen) return;
        if (options != null && options!.isActive || OptionsOpen) return;
        CloseActionsPopup();
        var bus = FPPlayer;
        if (bus != null)
        {
            if (bus!.Binoculars.Active) { bus.Binoculars.Stop(0); SnapZoom(); }
            if (bus.IsSniper is not null && bus.IsSniper()) { bus.Zoom.Stop(0); SnapZoom(); }
            if (bus.Zoom.Active) bus.Zoom.Stop(0);
        }
        var inventory = Inventory.Instance;
        ChangeInventoryState(inventory == null || !inventory!.isActive);
    }

    public void ChangeInventoryState(bool state)
    {
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.SetActive(state);
        var inventory = Inventory.Instance;
        if (inventory != null) inventory!.SetActive(state);
        PlayUiSound(state ? "openInventory" : "closeInventory");
    }

    /// The inventory-access notice: withdrawing it closes an open inventory; a level reload's end gives it back.
    public void OnInventoryOpenStateChanged(bool state)
    {
        canInventoryBeOpened = state;
        var inventory = Inventory.Instance;
        if (!state && inventory != null && inventory!.isActive) ChangeInventoryState(false);
    }

    void OnLevelReloadEnd() => canInventoryBeOpened = true;

    /// The equipment panel's exit button.
    public void OnEqupmentExitClick()
    {
        if (ShopActive) { HideShop(); return; }
        var inventory = Inventory.Instance;
        if (inventory != null) inventory!.SetActive(false);
        CloseEquipment();
        if (DropBag.IsOpen) CloseContainer();
        else PlayUiSound("closeInventory");
    }

    /// A start condition of the player's interaction: only while the equipment panel is closed.
    public bool CanInteract()
    {
        var inventory = Inventory.Instance;
        return inventory == null || !inventory!.isActive;
    }

    /// While climbing the walk/run button, the jump pad and the binoculars button do not react.
    public void LockUI()
    {
        moveStateButton.Lock();
        jumpTrigger.Enabled = false;
        if (binocularsButton != null) binocularsButton!.interactable = false;
    }

    public void UnlockUI()
    {
        moveStateButton.Unlock();
        jumpTrigger.Enabled = true;
        if (binocularsButton != null) binocularsButton!.interactable = true;
    }

    public void StartInteract()
    {
        var bus = FPPlayer;
        if (bus != null) bus!.Interact.TryStart(true);
    }

    void FlashlightSwitch()
    {
        var player = Player.Instance;
        if (player != null) player!.FlashlightSwitch();
    }

    public void OnHideWeaponClick()
    {
        var player = Player.Instance;
        if (player != null) player!.SwitchWeaponHideState();
    }

    // ---- binoculars

    /// Whether the binoculars view is open (the HUD's bars, crosshair and movement buttons then hidden).
    public bool BinocularsShown { get; private set; }
    /// Whether the fire buttons show.
    public bool FireButtonsShown { get; private set; } = true;
    /// Whether the zoom button shows.
    public bool ZoomButtonShown { get; private set; } = true;

    public void OnBinocularsClick()
    {
        var bus = FPPlayer;
        if (bus != null) bus!.Binoculars.PingPong(true);
    }

    /// The HUD switches to the binoculars view: windows close, its buttons and bars go.
    public void OnBinocularsOn()
    {
        CloseActionsPopup();
        var inventory = Inventory.Instance;
        if (inventory != null && inventory!.isActive)
        {
            inventory.SetActive(false);
            PlayUiSound("closeInventory");
        }
        CloseEquipment();
        if (crosshair != null) crosshair!.SetImageEnabled(false);
        if (binoculars != null) binoculars!.Open();
        BinocularsShown = true;
        FireButtonsShown = ZoomButtonShown = false;
        playerWeapon.SetFireShown(false);
        playerWeapon.SetShown(playerWeapon.zoom, false);
        ShowMovement(false);
        if (mainUI != null) mainUI!.SetActive(false);
    }

    /// The HUD comes back from the binoculars view, with the fire and zoom buttons only as asked (they return
    /// only when a weapon is drawn again).
    public void OnBinocularsOff(bool fireBtn, bool zoomBtn)
    {
        if (binoculars != null) binoculars!.Close();
        if (crosshair != null) crosshair!.SetImageEnabled(true);
        BinocularsShown = false;
        FireButtonsShown = fireBtn;
        ZoomButtonShown = zoomBtn;
        playerWeapon.SetFireShown(fireBtn);
        playerWeapon.SetShown(playerWeapon.zoom, zoomBtn);
        ShowMovement(true);
        if (mainUI != null) mainUI!.SetActive(true);
    }

    void ShowMovement(bool show)
    {
        if (flashlight != null) flashlight!.Object.SetActive(show);
        jumpTrigger.SetShown(show);
        if (moveStateButton.button != null) moveStateButton.button!.Object.SetActive(show);
    }

    // ---- trading

    /// Opens both trade windows for the trader over a paused game.
    public void ShowShop(NPC? npc)
    {
        if (npc == null) return;
        GameTime.HoldPause(m_ShopPause);
        currentShopNPC = npc;
        if (buyWindow != null)
        {
            var extra = npc as IAdditionalTextProvider;
            buyWindow!.SetName(npc!.GetName + "\n" + (extra is null ? "" : extra.AdditionalText));
            // The trader's own portrait, else a picture of the trader as it stands.
            var photo = npc.GetPhoto;
            buyWindow.SetPhoto(photo != null ? photo : ItemIcons.PortraitOf(npc.Object));
            buyWindow.LoadItems(npc);
            buyWindow.SetActive(true);
        }
        if (sellWindow != null)
        {
            var player = Player.Instance;
            sellWindow!.SetPhoto(player == null ? null : player!.GetPhoto);
            sellWindow.AddPlayerItems(npc);
            sellWindow.SetActive(true);
        }
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.SetActive(true);
        EventManager.Instance.RefreshIconsHighlight(npc!);
    }

    /// Closes trading; its pause hold is released (other holds, such as a pausing panel, stay).
    public void HideShop()
    {
        GameTime.ReleasePause(m_ShopPause);
        if (buyWindow != null) { buyWindow!.CloseBuyWindow(); buyWindow.SetActive(false); }
        if (sellWindow != null) { sellWindow!.CloseSellWindow(); sellWindow.SetActive(false); }
        CloseEquipment();
        EventManager.Instance.CloseShop();
    }

    // ---- death and leaving

    /// The death screen: every window closes, the HUD's gameplay pieces hide, the screen of type DeadScreen
    /// shows over them and the hub's lock goes. No window opens while the player is dead.
    public void ShowDeadScreen() => ShowLooseScreen<DeadScreen>();

    /// Whether the player is dead: the death screen shows, and nothing opens under it.
    public bool PlayerDead
    {
        get
        {
            var bus = FPPlayer;
            return bus != null && bus!.Dead.Active;
        }
    }

    public void ShowLooseScreen<T>() where T : BaseUIWindow
    {
        if (OptionsOpen) OpenOptions();   // closes them, with their pause
        var inventory = Inventory.Instance;
        if (inventory != null && inventory!.isActive) inventory.SetActive(false);
        CloseEquipment();
        CloseContainer();
        if (ShopActive) HideShop();
        CloseActionsPopup();
        CloseSelectWindow();
        if (binoculars != null && binoculars!.isActive)
        {
            binoculars.Close();
            BinocularsShown = false;
            if (crosshair != null) crosshair!.SetImageEnabled(true);
            ShowMovement(true);
            if (mainUI != null) mainUI!.SetActive(true);
        }
        var screen = EngineObject.FindFirst<T>();
        if (screen != null) screen!.SetActive(true);
        IsVisible = false;
        EventManager.Instance.UnlockInput(this);
    }

    // A rebirth without a new level (the level reload brings a new hub otherwise): the HUD comes back.
    void OnReborn()
    {
        var screen = EngineObject.FindFirst<DeadScreen>();
        if (screen != null && screen!.isActive) screen.SetActive(false);
        IsVisible = true;
    }

    /// The bars' exit button: leaves the game for the main menu at normal speed.
    public void ExitGame()
    {
        EventManager.Instance.SendOnGameExit();
        var app = ApplicationManager.Instance;
        if (app != null) Destroy(app!.Object);
        var player = Player.Instance;
        if (player != null) Destroy(player!.Object);
        ReleaseHubPauses();
        GameTime.Scale = 1;
        Scenes.LoadAsync("MainMenu");
    }

    void ReleaseHubPauses()
    {
        GameTime.ReleasePause(m_OptionsPause);
        GameTime.ReleasePause(m_ShopPause);
    }

    // ---- helpers

    static void CloseEquipment()
    {
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.SetActive(false);
    }

    static void CloseContainer()
    {
        if (DropBag.IsOpen) DropBag.Instance!.SetActive(false);
    }

    static void SnapZoom()
    {
        var camera = EngineObject.FindFirst<FPCamera>();
        if (camera != null) camera!.SnapZoom();
    }

    // The quick-select frames are locked while the layout editor runs.
    static void SetQuickSelect(bool locked) { }
}
