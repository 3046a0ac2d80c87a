using Fallow.Engine.Animation;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The game-wide event hub: one plain object, made at first use and never replaced, through which the
/// subsystems announce what happened without holding references to each other.
///
/// Each event is a handler list subscribed with += and -= and raised through the hub's raise operation; each
/// public member is a handler list in a public field that users combine into, assign, read and call. Lists
/// are immutable delegates: a change builds a new list (events swap it in by compare-and-swap), so a raise
/// walks the list it read at its start. A callable subscribed twice is called twice; -= removes its last
/// occurrence. Plain raises have no guard: a failing listener stops the raise and the failure reaches the
/// caller. Main thread only.
public sealed partial class EventManager
{
    public delegate void ItemAction(BaseItem item);
    public delegate void ItemActionBool(BaseItem item, bool enable);
    public delegate void IconAction(IconItem item);
    public delegate void IconWearAction(IconItem item, bool playSound);
    public delegate ItemHolder? GetItemHolder();

    static readonly EventManager instance = new();

    /// The hub.
    public static EventManager Instance => instance;

    EventManager() { }

    // ---- members, in the order the hub declares them

    /// The player's look probe query of the object looked at; assigned (not combined) by the player.
    public Func<InteractionObject?>? GetLookItem;

    /// A collider of the player's layer entered a character's view field (the collider, the view field's own
    /// trigger collider).
    public Action<Collider, Collider>? OnViewFieldEnter;

    /// A player collider left a view field, or was still inside when the view field was destroyed.
    public Action<Collider, Collider>? OnViewFieldExit;

    /// The object looked at changed or went (absent when nothing is looked at).
    public Action<InteractionObject?>? OnGetInteractionObject;

    /// A pickup lying in the scene was disabled.
    public Action<InteractionObject>? OnDestroyPickUpItem;

    public Action<bool>? OnPropertiesPopupStateChanged;
    public void SendOnPropertiesPopupStateChanged(bool state) { var h = OnPropertiesPopupStateChanged; if (h != null) h(state); }

    public Action<bool>? OnInventoryAccessStateChanged;
    public void SendInventoryAccessStateChanged(bool newState) { var h = OnInventoryAccessStateChanged; if (h != null) h(newState); }

    public event Action? OnSleepStart;
    public void SendStartSleep() => OnSleepStart?.Invoke();

    public event Action? OnSleepEnd;
    public void SendEndSleep() => OnSleepEnd?.Invoke();

    public event Action? OnGameExit;
    public void SendOnGameExit() => OnGameExit?.Invoke();

    public event Action<bool>? OnPreviewStateChanged;
    public void SendPreviewStateChanged(bool state) => OnPreviewStateChanged?.Invoke(state);

    public event Action<bool>? OnSetCameraRenderingState;
    public void SetCameraRenderingState(bool state) => OnSetCameraRenderingState?.Invoke(state);

    public Action<int, int>? OnAmmoChanged;
    public void SendOnAmmoChanged(int current, int newValue) { var h = OnAmmoChanged; if (h != null) h(current, newValue); }

    public Action<bool>? OnTopPanelStateChanged;
    public void SendTopPanelStateChanged(bool state) { var h = OnTopPanelStateChanged; if (h != null) h(state); }

    public Action<bool>? OnZoomAllowmentStateChanged;
    public void SendZoomAllowmentStateChanged(bool newState) { var h = OnZoomAllowmentStateChanged; if (h != null) h(newState); }

    public Action? OnEnterToGlobalMap;
    public void SendEnterToGlobalMap() { var h = OnEnterToGlobalMap; if (h != null) h(); }

    public Action? OnExitFromGlobalMap;
    public void SendExitFromGlobalMap() { var h = OnExitFromGlobalMap; if (h != null) h(); }

    public Action? OnConversationTrade;
    public void ConversationTrade() { var h = OnConversationTrade; if (h != null) h(); }

    public Action<Weapon>? onWeaponWeared;
    public void SendOnWeaponWeared(Weapon weapon) { var h = onWeaponWeared; if (h != null) h(weapon); }

    public Action<Weapon>? onWeaponTakeOff;
    public void SendWeaponTakeOff(Weapon weapon) { var h = onWeaponTakeOff; if (h != null) h(weapon); }

    public Action? OnStartConversation;
    public void SendStartConversation() { var h = OnStartConversation; if (h != null) h(); }

    public Action? OnStopConversation;
    public void SendStopConversation() { var h = OnStopConversation; if (h != null) h(); }

    /// Every shot a firearm fires, with the transform of its origin.
    public Action<Bullet, Transform>? OnFireBullet;

    /// The registry of enabled item holders: each adds a callable answering itself while it is enabled and
    /// loaded, else none; readers walk it with Holders. A kept list, as holders join and leave it in play (a
    /// loot box at its owner's death), where a multicast delegate would be copied whole each time.
    public event GetItemHolder? GetBox
    {
        // other holders (characters' own) join after the boxes are expected: each keeps the room for them
        add { holderRegistry.Add(value); holderRegistry.MakeRoom(boxesToCome); }
        remove => holderRegistry.Remove(value);
    }
    readonly Listeners<GetItemHolder> holderRegistry = new();

    /// Whether any holder is in the registry, answering or not.
    public bool AnyHolderRegistered => holderRegistry.Count > 0;

    /// Every holder in GetBox that answers, in the order they were added.
    public List<ItemHolder> Holders()
    {
        var list = new List<ItemHolder>();
        for (int i = 0; i < holderRegistry.Count; i++)
        {
            var holder = holderRegistry[i]();
            if (holder != null) list.Add(holder);
        }
        return list;
    }

    public event Action? OnReborn;
    public void SendOnReborn() => OnReborn?.Invoke();

    public event Action<NPC>? OnRefreshIconsHighlight;
    public void RefreshIconsHighlight(NPC npc) => OnRefreshIconsHighlight?.Invoke(npc);

    public event Action? OnCloseShop;
    public void CloseShop() => OnCloseShop?.Invoke();

    public event Action<bool>? OnHideWeapon;
    public void HideWeapon(bool state) => OnHideWeapon?.Invoke(state);

    public event Action<Player>? OnPlayerDie;
    public void PlayerDie(Player player) => OnPlayerDie?.Invoke(player);

    /// Input locked (true) or free again (false); raised by LockInput and UnlockInput.
    public event Action<bool>? OnFreezeInput;

    public event Action<bool>? OnWeaponZoom;
    public void WeaponZoom(bool enable) => OnWeaponZoom?.Invoke(enable);

    public event Action<float>? OnUpdatePlayerItemsWeight;
    public void UpdatePlayerItemsWeight(float n_weight) => OnUpdatePlayerItemsWeight?.Invoke(n_weight);

    /// The drawn weapon's crosshair look; none clears it.
    public event Action<CrosshairSetup?>? OnUpdateCrosshair;
    public void UpdateCrosshair(CrosshairSetup? view) => OnUpdateCrosshair?.Invoke(view);

    public event Action? OnGameSaved;
    public void GameSaved() => OnGameSaved?.Invoke();

    public event Action<bool>? OnLevelSplashScreenStateChanged;
    public void SendLevelSplashScreenStateChanged(bool state) => OnLevelSplashScreenStateChanged?.Invoke(state);

    /// The save broadcast's savers; raised by SaveGame.
    public event Action? OnSaveGame { add => savers.Add(value); remove => savers.Remove(value); }
    // Every loot box and saver subscribes to the save and load broadcasts as it wakes (a dead character's box
    // at its death): a multicast delegate was copied whole at each of them.
    readonly Listeners savers = new(), loaders = new();

    // The boxes of living characters, asleep until their deaths: both broadcasts and the holders' registry keep
    // room for them (see Box.Expect), so that a death grows none of the lists.
    int boxesToCome;

    internal void ExpectBoxes(int change)
    {
        boxesToCome += change;
        if (change <= 0) return;
        savers.MakeRoom(boxesToCome);
        loaders.MakeRoom(boxesToCome);
        holderRegistry.MakeRoom(boxesToCome);
    }

    public event Action? onPlayerMovedToStartPlace;
    public void SendOnPlayerMovedToStartPlace() => onPlayerMovedToStartPlace?.Invoke();

    public event Action<Transfer>? OnBeforeSceneChanged;
    public void BeforeSceneChanged(Transfer point) => OnBeforeSceneChanged?.Invoke(point);

    public event Action<Transfer>? OnSceneChanged;
    public void SceneChanged(Transfer point) => OnSceneChanged?.Invoke(point);

    /// Raised by RestartGame.
    public event Action? OnLevelReloadStart;

    /// A teleport's loading picture.
    public event Action<Texture2D>? OnSetLoadingScreen;
    public void SendOnSetLoadingScreen(Texture2D texture) => OnSetLoadingScreen?.Invoke(texture);

    public event Action? OnLoadFinalStage;
    public void LoadFinalStage() => OnLoadFinalStage?.Invoke();

    public event Action? OnStartAI;
    public void StartAI() => OnStartAI?.Invoke();

    /// The load broadcast's loaders; raised by LoadGame.
    public event Action? OnLoadGame { add => loaders.Add(value); remove => loaders.Remove(value); }

    /// Raised by LevelReloadEnd.
    public event Action? OnLevelReloadEnd;

    /// +1 zooms in, -1 out.
    public event Action<int>? OnUpdateZoom;
    public void UpdateZoom(int step) => OnUpdateZoom?.Invoke(step);

    /// Quick slot 1 to 5.
    public event Action<int>? OnUseSlot;
    public void UseSlot(int index) => OnUseSlot?.Invoke(index);

    public event ItemAction? OnPickUpItem;
    public void PickUp(BaseItem item) => OnPickUpItem?.Invoke(item);
    /// Whether anyone takes picked-up items.
    public bool HasPickUpListener => OnPickUpItem is not null;

    public event ItemAction? OnDropItem;
    public void DropItem(BaseItem item) => OnDropItem?.Invoke(item);

    public event ItemActionBool? OnItemBacklight;
    public void ItemBacklight(BaseItem item, bool enable) => OnItemBacklight?.Invoke(item, enable);

    public event ItemActionBool? OnHighlightWeaponItemForAmmo;
    /// Lights the weapons that take the ammunition: its listeners get the item as a BaseItem.
    public void HighllightWeaponForAmmo(AmmoItem item, bool state) => OnHighlightWeaponItemForAmmo?.Invoke(item, state);

    public event IconAction? OnUseItem;
    public void UseItem(IconItem icon) => OnUseItem?.Invoke(icon);

    public event Action<bool>? OnAimStateChanged;
    public void ChangeAimState(bool state) => OnAimStateChanged?.Invoke(state);

    /// The fire state was entered, with the state's record as the animator gave it.
    public event Action<AnimatorStateInfo>? OnEnterFireState;
    public void EnterFireState(AnimatorStateInfo state) => OnEnterFireState?.Invoke(state);

    public event Action? OnExitFireState;
    public void ExitFireState() => OnExitFireState?.Invoke();

    public event Action<AnimatorStateInfo>? OnEnterReloadState;
    public void EnterReloadState(AnimatorStateInfo info) => OnEnterReloadState?.Invoke(info);

    public event Action? OnExitReloadState;
    public void ExitReloadState() => OnExitReloadState?.Invoke();

    public event Action? OnEnterZoomState;
    public void EnterZoomState() => OnEnterZoomState?.Invoke();

    public event Action<bool>? OnSniperZoom;
    public void SniperZoom(bool enable) => OnSniperZoom?.Invoke(enable);

    public event Action? OnExitZoomState;
    public void ExitZoomState() => OnExitZoomState?.Invoke();

    public event Action? OnExitPutAwayState;
    public void ExitPutAwayState() => OnExitPutAwayState?.Invoke();

    public event Action? OnShowNotEnoughMoneyMessage;
    public void ShowNotEnoughMoneyMessage() => OnShowNotEnoughMoneyMessage?.Invoke();

    /// A sale the trader can't pay in full: `money` is all the trader has; the callback completes the sale.
    public event Action<Action, float>? OnTryForceSell;
    public void TryForceSell(Action callback, float money) => OnTryForceSell?.Invoke(callback, money);
}
