using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The one hub of the in-game interface: the HUD's buttons and readouts, its opacity under the screen fade,
/// the fading message line, the touch-control registry, and every window the player opens during play. There
/// is no window stack: each opening operation closes by hand what may not stay open beside it.
public partial class UIManager : Singleton<UIManager>
{
    /// Whether the mouse simulates a touch: only on a touch screen (the desktop's --touch).
    public bool SimulateTouchWithMouse;
    /// Whether the inventory button may open the inventory; withdrawn by certain animation states.
    [Transient] public bool canInventoryBeOpened = true;
    /// The HUD's interaction button; pressing it starts the interaction.
    public LookButton? lookButton;
    /// The trader's and the player's trade windows.
    public Window? buyWindow, sellWindow;
    public OptionsWindow? options;
    /// The top and bottom bars.
    public GameUI? mainUI;
    public Crosshair? crosshair;
    public PlayerHp hp = new();
    public PlayerEnergy energy = new();
    public PlayerWeapon playerWeapon = new();
    public WalkRunButton moveStateButton = new();
    public InventoryButton inventoryButton = new();
    public JumpTrigger jumpTrigger = new();
    public Button? flashlight, binocularsButton;
    public Binoculars? binoculars;
    /// The HUD's fading message line.
    public FadeText? fadeText;
    /// The notice shown while the player is stuck under the load.
    public Label? overload;
    /// The lead-in of the item-used message.
    public LocalizedStringBundle usedString = new();
    /// The HUD's group: each frame its opacity follows the fade while visible, and it takes input only then.
    public CanvasGroup? canvasGroup;
    [Transient] public bool isVisible = true;
    public Hook onBecomeVisible = new();
    public Hook onBecomeInvisible = new();
    /// Whether a HUD fire pad is held.
    [Transient] public bool isShootButtonPushed;
    /// The on-screen controls registered with the touch manager through this manager.
    [Transient] public List<UIControl> Controls = new();
    /// Finger id to the controls that track it.
    public readonly Dictionary<int, List<UIControl>> FingerIDs = new();
    /// The trader whose trade windows were opened last.
    [Transient] public NPC? currentShopNPC;
    /// The HUD's pieces of play (the hint line, the palmtop button, the bars, the compass, the weapon block and
    /// the other buttons): hidden while a window is open, so that none of them shows over or through it.
    public List<SceneObject?> gameplayPieces = new();
    /// Whether the level splash screen is shown, as the level loader last set it.
    [Transient] public bool splashScreenActive;

    FadeController? fadeController;
    bool fadeLooked;

    public Hook OnBecomeVisible => onBecomeVisible;
    public Hook OnBecomeInvisible => onBecomeInvisible;
    public bool IsShootButtonPushed => isShootButtonPushed;
    /// Whether the level splash screen is shown; tactical sight waits while it is.
    public bool IsSplashScreenActive => splashScreenActive;
    /// The double-tap window of the on-screen controls, seconds.
    public float DoubleTapTimeout => 0.25f;
    public Binoculars? Binoculars => binoculars == null ? null : binoculars;
    public CanvasGroup? CanvasGroup => canvasGroup == null ? null : canvasGroup;
    /// Whether a trade window is open.
    public bool ShopActive => buyWindow != null && buyWindow!.isActive || sellWindow != null && sellWindow!.isActive;
    /// Whether a trade window of the scene's hub is open (false without a hub): how the item screens ask.
    public static bool ShopOpen
    {
        get
        {
            var ui = Instance;
            return ui != null && ui!.ShopActive;
        }
    }
    /// The trader whose trade windows are open, or none while no shop is active.
    public NPC? CurrentShopNPC => ShopActive && currentShopNPC != null ? currentShopNPC : null;

    /// The screen fade, found on first use; none when the scene has none (the HUD then counts no fade).
    public FadeController? FadeController
    {
        get
        {
            if (fadeController == null && !fadeLooked)
            {
                fadeController = EngineObject.FindFirst<FadeController>();
                fadeLooked = true;
            }
            return fadeController == null ? null : fadeController;
        }
    }

    /// The player's event bus.
    public FPPlayerEventHandler? FPPlayer
    {
        get
        {
            var player = Player.Instance;
            return player == null ? null : player!.FPPlayer;
        }
    }

    /// Whether the HUD shows: its group's opacity is above 0.02, not the flag asked for (that takes effect at
    /// the next frame). Setting a value stores it and raises the matching hook only when it differs from what
    /// was last asked or from what shows; so hiding and showing again within one frame leaves the HUD shown.
    public bool IsVisible
    {
        get => canvasGroup != null ? canvasGroup!.alpha > 0.02f : isVisible;
        set
        {
            if (value == IsVisible && value == isVisible) return;
            isVisible = value;
            if (value) onBecomeVisible.Invoke();
            else onBecomeInvisible.Invoke();
        }
    }

    // ---- life

    zu_GlobalCallbackReturn<bool>? m_SimulateTouchAnswer;
    Action? m_StartInteraction, m_InventoryClick, m_FlashlightClick, m_BinocularsClick, m_OpenOptions, m_EditMode,
        m_EnableOptions, m_DisableEditMode, m_Exit, m_HideWeapon, m_GameSaved, m_ReloadEnd, m_Reborn;
    Action<bool>? m_AccessChanged;
    EventManager.IconAction? m_UseItem;
    zu_Activity.Callback? m_Dead, m_LockUI, m_UnlockUI;
    zu_Activity.Condition? m_CanInteract;
    Action<float>? m_Energy, m_Hp;
    WeightHandler.ChangeState? m_State;
    // The player is kept across levels: what this hub bound on it is taken off when the hub goes.
    Player? m_BoundPlayer;
    // Controls registered once more when the manager started; their removal takes that registration too.
    readonly HashSet<UIControl> m_RegisteredAtStart = new();
    readonly Stack<List<UIControl>> m_SpareFingerLists = new();

    protected override void OnWake()
    {
        base.OnWake();
        splashScreenActive = SceneLoadManager.SplashScreenShown;   // a level's hub wakes in the middle of a load
        SimulateTouchWithMouse = InputState.TouchScreen;
        hp.Init();
        energy.Init();
        WakeOverlays();
    }

    protected override void OnEnabled()
    {
        GlobalEventReturn<bool>.Register("SimulateTouchWithMouse", m_SimulateTouchAnswer ??= CheckMouseSimulationMode);
        var events = EventManager.Instance;
        events.OnUseItem += m_UseItem ??= ShowItemName;
        events.OnGameSaved += m_GameSaved ??= ShowSaveText;
        events.OnLevelReloadEnd += m_ReloadEnd ??= OnLevelReloadEnd;
        events.OnInventoryAccessStateChanged += m_AccessChanged ??= OnInventoryOpenStateChanged;
        events.OnReborn += m_Reborn ??= OnReborn;
        EnableOverlays();
    }

    protected override void OnDisabled()
    {
        if (m_SimulateTouchAnswer is not null) GlobalEventReturn<bool>.Unregister("SimulateTouchWithMouse", m_SimulateTouchAnswer);
        var events = EventManager.Instance;
        events.OnUseItem -= m_UseItem;
        events.OnGameSaved -= m_GameSaved;
        events.OnLevelReloadEnd -= m_ReloadEnd;
        events.OnInventoryAccessStateChanged -= m_AccessChanged;
        events.OnReborn -= m_Reborn;
        DisableOverlays();
    }

    protected override void OnStart()
    {
        BindPlayer();
        ItemDatabase.ShowPendingNotice(this);
        // Controls listed before the start are registered once more: each touch then reaches them twice,
        // which changes nothing (a begun touch finds its finger tracked, an ended one finds it released).
        foreach (var control in Controls.ToArray())
        {
            if (control == null) continue;
            InputMobile.Register(control);
            m_RegisteredAtStart.Add(control);
        }
        var player = Player.Instance;
        var bus = FPPlayer;
        playerWeapon.Init(bus);
        moveStateButton.Init(player);
        jumpTrigger.Init();
        if (lookButton != null) lookButton!.AddListener(m_StartInteraction ??= StartInteract);
        if (inventoryButton.button != null) inventoryButton.button!.onClick.AddListener(m_InventoryClick ??= OnInventoryButtonClick);
        if (flashlight != null) flashlight!.onClick.AddListener(m_FlashlightClick ??= FlashlightSwitch);
        if (binocularsButton != null) binocularsButton!.onClick.AddListener(m_BinocularsClick ??= OnBinocularsClick);
        // The hide button lies in another template than the hub, so the content cannot bind it.
        if (playerWeapon.hideWeapon != null) playerWeapon.hideWeapon!.onClick.AddListener(m_HideWeapon ??= OnHideWeaponClick);
        if (mainUI != null)
        {
            var bars = mainUI!;
            m_OpenOptions ??= OpenOptions;
            if (bars.openOptions != null) bars.openOptions!.onClick.AddListener(m_OpenOptions);
            if (bars.closeOptions != null) bars.closeOptions!.onClick.AddListener(m_OpenOptions);
            if (bars.buttonsSettings != null) bars.buttonsSettings!.onClick.AddListener(m_EditMode ??= EnableEditMode);
            if (bars.totalSettings != null) bars.totalSettings!.onClick.AddListener(m_EnableOptions ??= EnableOptions);
            if (bars.saveButtons != null) bars.saveButtons!.onClick.AddListener(m_DisableEditMode ??= DisableEditMode);
            if (bars.exitGame != null) bars.exitGame!.onClick.AddListener(m_Exit ??= ExitGame);
        }
        if (bus != null && bus!.GetPlayerHpPercent is not null) hp.Update(bus.GetPlayerHpPercent());
        SetWeaponButtonsForWeaponInHand(player);
        StartOverlays(player);
    }

    void BindPlayer()
    {
        var player = Player.Instance;
        if (player == null) return;
        m_BoundPlayer = player;
        var bus = player!.FPPlayer;
        if (bus != null)
        {
            bus!.HUDUpdateHpPercent = m_Hp ??= hp.Update;
            bus.Dead.StartCallbacks += m_Dead ??= ShowDeadScreen;
            bus.Climb.StartCallbacks += m_LockUI ??= LockUI;
            bus.Climb.StopCallbacks += m_UnlockUI ??= UnlockUI;
            bus.Interact.StartConditions += m_CanInteract ??= CanInteract;
        }
        player.OnUpdateEnergy += m_Energy ??= energy.Update;
        player.OnChangeState += m_State ??= OnChangePlayerState;
    }

    protected override void OnDestroyed()
    {
        ReleaseHubPauses();
        DestroyOverlays();
        var player = m_BoundPlayer;
        if (player == null) return;
        var bus = player!.FPPlayer;
        if (bus != null)
        {
            if (bus!.HUDUpdateHpPercent == m_Hp) bus.HUDUpdateHpPercent = null;
            bus.Dead.StartCallbacks -= m_Dead;
            bus.Climb.StartCallbacks -= m_LockUI;
            bus.Climb.StopCallbacks -= m_UnlockUI;
            bus.Interact.StartConditions -= m_CanInteract;
        }
        player.OnUpdateEnergy -= m_Energy;
        player.OnChangeState -= m_State;
        moveStateButton.DeInit(player);
        jumpTrigger.DeInit(player);
    }

    /// After each frame, before the drawing: the HUD's pieces of play hide while a window is open and come
    /// back when the last one closes.
    protected override void OnAfterFrame()
    {
        bool hide = WindowOpen;
        if (hide == m_PiecesHidden) return;
        m_PiecesHidden = hide;
        foreach (var piece in gameplayPieces) Disabler.SetState(piece, !hide);
    }

    bool m_PiecesHidden;

    /// Whether the HUD's pieces of play are hidden under an open window.
    public bool GameplayPiecesHidden => m_PiecesHidden;

    /// Whether a window of play is open over the HUD: the inventory or the equipment, the container, a trade
    /// window, the crafting panel or the item inspector.
    public bool WindowOpen
    {
        get
        {
            var inventory = Inventory.Instance;
            if (inventory != null && inventory!.isActive) return true;
            var equipment = Equpment.Instance;
            if (equipment != null && equipment!.isActive) return true;
            if (DropBag.IsOpen || ShopActive) return true;
            var inspector = Inspector;
            if (inspector != null && inspector!.isVisible) return true;
            var craft = CraftScreen;
            return craft != null && craft!.IsShown;
        }
    }

    /// Each frame: the HUD's opacity is 1 minus the fade level while visible, else 0; it takes input exactly
    /// while visible.
    protected override void OnFrame()
    {
        if (canvasGroup == null) return;
        var fade = FadeController;
        float level = fade == null ? 0 : fade!.FadeLevel;
        canvasGroup!.alpha = isVisible ? 1 - level : 0;
        canvasGroup.interactable = canvasGroup.blocksHits = isVisible;
    }

    public bool CheckMouseSimulationMode() => SimulateTouchWithMouse;

    // ---- messages

    /// Puts a text into the fading message line.
    public void ShowText(string msg)
    {
        ShownText = msg;
        if (fadeText != null) fadeText!.Text = msg;
    }

    /// The text last put into the fading message line, or none.
    public string? ShownText { get; private set; }

    public void ShowSaveText() => ShowText("Game Saved");

    /// The item-used message: the lead-in followed by the item's name in the current language.
    public void ShowItemName(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        ShowText((string)usedString + LocalizationManager.GetLocalized(icon.Item.Name, Language.Unknown));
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

    /// Plays an interface sound by name through the sound service, when there is one.
    public static void PlayUiSound(string name)
    {
        var sound = AudioManager.Instance;
        if (sound != null) sound!.PlaySound(name);
    }
}
