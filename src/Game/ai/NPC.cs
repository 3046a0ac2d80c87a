using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;
using Fallow.Game.WorldMachine;
using Action = System.Action;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game;

/// A character the player talks to and trades with; an item holder for its stock. Used, it talks: it runs a
/// copy of its dialogue graph in the main dialogue window, one tick a frame, with the player's input locked
/// and the HUD hidden until the conversation finishes. It is registered by its character id (its state
/// saver's key), through which world-machine steps find it, and it saves its current dialogue under that id.
/// It trades from its stock, which it renews with new money every few game hours.
public class NPC : ItemHolder, InteractionObject, IStateMachineOwner, IInteractionStartInfoProvider, IInteractionStopInfoProvider, INpcIDProvider, IAdditionalTextProvider
{
    /// The trader's price factor on its goods.
    public float markup = 1.1f;

    /// The trader's price factor; world-machine steps change it.
    public float Markup
    {
        get => markup;
        set => markup = value;
    }

    /// Whether trading is offered (the dialogue window's trade button).
    public bool canTrade = true;
    /// The dialogue graph the character starts at its next conversation; restored from the save.
    public DialogueStateMachine? dialogue;
    /// The graph used once the player's game is failed.
    public DialogueStateMachine? failedGameDialogue;
    public Hook onInteractionStart = new();
    public Hook onInteractionFinish = new();
    public Hook onSeenByPlayer = new();
    /// The name, shown on the interaction button and as the speaker of the dialogue's lines.
    public LocalizedStringBundle m_name = new();
    public Sprite? m_icon;

    /// Whether a hostile character still talks.
    public bool canTalkWithEnemy;
    /// Other stock keys, one of which is drawn at each renewal.
    public List<IDKeyPair?> alternatives = new();
    public bool setRandomByDefault = true;
    /// Game hours between stock renewals.
    public float itemsUpdateTime = 10;
    public LocalizedStringBundle cantTalkInAlertedState = new();
    public LocalizedStringBundle cantTalkWithWeapon = new();
    public float minMoney = 3000, maxMoney = 8000;
    public float money;
    public Color additionalTextColor = new(1f, 0.92f, 0.016f, 1f);
    public string? m_openSound, m_closeSound;

    /// The trader's money; never below 0.
    public float Money
    {
        get => money;
        set => money = value < 0 ? 0 : value;
    }

    [Transient] public int currentID = -1;
    [Transient] public bool isTrading;
    [Transient] public double nextTimeToUpdate = 10;
    [Transient] public bool shouldUpdateItems;
    bool clockStarted;
    Action? m_ShopClosed, m_Unsubscribe;
    EventHandler<ShopArgs>? m_ShopAction;

    NPCStateSaver? saver;
    DialogueStateMachine? runtimeDialogue;
    DialogueStateMachine? finishedDialogue;   // the copy a finish in the middle of its own tick leaves behind
    MainDialogueWindow? m_Window;
    Action? m_OnFinished;
    bool ticking;

    static readonly Dictionary<string, NPC> npcsById = new(StringComparer.Ordinal);
    static readonly List<NPC> npcs = new();

    /// Engine start: characters of an earlier run are forgotten.
    [RunAtEngineStart]
    public static void ForgetCharacters()
    {
        npcsById.Clear();
        npcs.Clear();
        Scenes.Unloaded += ForgetDestroyed;
    }

    /// After a scene unloads, ids of characters destroyed without their own leave-taking are free again.
    static void ForgetDestroyed(Scene unloaded)
    {
        List<string>? gone = null;
        foreach (var (id, npc) in npcsById) if (npc == null) (gone ??= new()).Add(id);
        if (gone is not null) foreach (var id in gone) npcsById.Remove(id);
    }

    /// The live character with that id; none when there is none.
    public static NPC? GetNPC(string? id)
    {
        if (id is null || !npcsById.TryGetValue(id, out var npc) || npc == null) return null;
        return npc;
    }

    /// The first live character, in registration order, for which the check holds.
    public static NPC? GetNPC(Func<NPC, bool> check)
    {
        foreach (var npc in npcs) if (npc != null && check(npc)) return npc;
        return null;
    }

    /// The character's target (its body in the AI): up its parents, else among its children; none for a
    /// character without a brain.
    public Drelmak.TargetScript? Target
    {
        get
        {
            var target = Object.GetInParents<Drelmak.TargetScript>(true);
            if (target == null) target = Object.GetInChildren<Drelmak.TargetScript>(true);
            return target == null ? null : target;
        }
    }

    /// The key of the character's state saver; empty without one.
    public string CharacterId => saver != null ? saver!.Key : "";
    string INpcIDProvider.Id => CharacterId;

    public DialogueStateMachine? Dialogue { get => dialogue; set => dialogue = value; }
    public StateMachine? StateMachine => dialogue;
    public StateMachine? RuntimeStateMachine => runtimeDialogue;
    public Hook OnStartInteraction => onInteractionStart;
    public Hook OnStopInteraction => onInteractionFinish;
    public LocalizedStringBundle LocalizedNameBundle => m_name;

    Action? m_MakeSave;

    protected override void OnWake()
    {
        saver = Object.GetInParents<NPCStateSaver>();
        var id = CharacterId;
        if (id.Length > 0)
        {
            if (npcsById.TryGetValue(id, out var other) && other != null) Log.Error("The character with id " + id + " already exists");
            else npcsById[id] = this;
        }
        npcs.Add(this);
        Load();
        EventManager.Instance.OnSaveGame += m_MakeSave ??= MakeSave;
    }

    protected override void OnDestroyed()
    {
        if (m_MakeSave is not null) EventManager.Instance.OnSaveGame -= m_MakeSave;
        if (npcsById.TryGetValue(CharacterId, out var registered) && ReferenceEquals(registered, this)) npcsById.Remove(CharacterId);
        npcs.Remove(this);
        // A trader gone with its shop open answers no more sales.
        if (m_ShopAction is not null) Window.OnShopAction -= m_ShopAction;
        var events = EventManager.Instance;
        if (m_Unsubscribe is not null) events.OnCloseShop -= m_Unsubscribe;
        if (m_ShopClosed is not null) events.OnCloseShop -= m_ShopClosed;
        // A character gone in the middle of a conversation leaves no window open and no HUD hidden.
        if (runtimeDialogue == null) return;
        if (m_Window != null)
        {
            m_Window!.IsVisible = false;
            m_Window.Clear();
        }
        OnDialogueFinished();
    }

    // ---- the interaction

    public void OnUse(Player player) => OnUse(player, false);

    /// The player wants to talk: nothing while a conversation runs; else input is locked with the character
    /// as its owner and the dialogue starts. Without a dialogue nothing starts (trade comes with the trade
    /// window), so no lock is taken that nothing would release.
    public void OnUse(Player player, bool force)
    {
        if (runtimeDialogue != null || isTrading) return;
        var target = Target;
        var playerTarget = player != null ? player.Get<Drelmak.TargetScript>() : null;
        if (!force && !canTalkWithEnemy && target != null && playerTarget != null && Drelmak.TargetScript.IsEnemies(target!, playerTarget!)) return;
        var brain = Brain;
        if (brain != null && brain!.IsAlerted)
        {
            ShowText(cantTalkInAlertedState);
            return;
        }
        if (!force)
        {
            var weapons = player != null ? player!.weaponHolder : null;
            var used = weapons != null ? weapons!.UsedWeapon : null;
            if (used != null && !used!.InHideState)
            {
                ShowText(cantTalkWithWeapon);
                return;
            }
            if (!CanInteract(player!)) return;
        }
        // Without a dialogue or trade nothing would ever release the lock.
        if (dialogue == null && !canTrade) return;
        EventManager.Instance.LockInput(this);
        if (dialogue != null) StartDialogue(player!);
        else StartTrading();
    }

    Drelmak.BaseScript? Brain
    {
        get
        {
            var target = Target;
            if (target == null) return null;
            var brain = target!.Get<Drelmak.BaseScript>();
            return brain == null ? null : brain;
        }
    }

    static void ShowText(string text)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowText(text);
    }

    public Sprite? GetSprite => m_icon;
    public string? GetName => m_name;

    /// The character's picture in the container panel and the trade windows.
    public Sprite? m_photo;
    public Sprite? GetPhoto => m_photo;

    /// The item kinds (item record kind names, such as "FoodItem") the trader buys; empty: every kind.
    public List<string> allowedTypes = new();

    /// Whether the trader would buy the item: never a quest item; any kind without a list, else a listed kind
    /// with a price above 0.
    public bool WouldBuyItem(BaseItem? item)
    {
        if (item is null || item.IsQuestItem) return false;
        if (allowedTypes.Count == 0) return true;
        return allowedTypes.Contains(item.GetType().Name) && item.Price > 0;
    }

    /// A character without a target or brain is peaceful: it always talks; one at war with the player, in
    /// battle or alerted does not; nor does one with nothing to offer.
    public bool CanInteract(Player player)
    {
        if (dialogue == null && !canTrade) return false;
        var target = Target;
        if (target == null) return true;
        var playerTarget = player != null ? player.Get<Drelmak.TargetScript>() : null;
        if (!canTalkWithEnemy && playerTarget != null && Drelmak.TargetScript.IsEnemies(target!, playerTarget!)) return false;
        var brain = Brain;
        if (brain == null) return true;
        return !brain!.IsInBattle && !brain.IsAlerted;
    }

    public Color AdditionalTextColor => additionalTextColor;

    /// The name of the character's team; empty without a target.
    public string AdditionalText
    {
        get
        {
            try
            {
                var target = Target;
                var team = target != null ? target!.Team : null;
                return team is null ? "" : team.Name ?? "";
            }
            catch (Exception) { return ""; }
        }
    }

    /// True for the character's own stock key or one of its alternatives.
    public override bool IsOwnerOf(IDKeyPair? key)
    {
        if (base.IsOwnerOf(key)) return true;
        foreach (var alternative in alternatives) if (key != null && ReferenceEquals(alternative, key)) return true;
        return false;
    }

    /// The stock for the trade window: loaded when it is not, handed over as a new list, the holder emptied.
    public List<BaseItem> GetItems()
    {
        if (!isLoaded) LoadItemsImmediately(false, id);
        var list = new List<BaseItem>();
        if (m_holder is not null)
        {
            foreach (var item in m_holder) if (item is not null) list.Add(item);
            m_holder.Clear();
        }
        return list;
    }

    // ---- trading

    /// Opens the trade windows over the dialogue (or alone); the stock is renewed first when due.
    public void StartTrading()
    {
        if (!canTrade) return;
        var ui = UIManager.Instance;
        if (ui == null || ui!.buyWindow == null || ui.sellWindow == null)
        {
            // Nothing could close a shop that never opened: the lock taken for it goes again.
            Log.Error("No trade windows to trade in");
            if (runtimeDialogue == null) EventManager.Instance.UnlockInput(this);
            return;
        }
        GC.Collect();
        UpdateItems();
        isTrading = true;
        SetHudVisible(true);
        var events = EventManager.Instance;
        if (runtimeDialogue != null && m_Window != null)
        {
            m_Window!.IsVisible = false;
            events.OnCloseShop += m_ShopClosed ??= OnShopClosed;
        }
        events.OnCloseShop += m_Unsubscribe ??= UnsubscribeFromShop;
        Window.OnShopAction += m_ShopAction ??= Window_OnShopAction;
        ui.ShowShop(this);
        PlaySound(m_openSound);
    }

    /// The player sells: the trader pays the whole part of the price when its money covers the price.
    public void Window_OnShopAction(object? sender, ShopArgs args)
    {
        if (args is null || args.type != Window.Type.Sell) return;
        if (args.price <= money)
        {
            Money = money - (int)args.price;
            args.success?.Invoke(true);
        }
        else args.success?.Invoke(false);
    }

    void OnShopClosed()
    {
        isTrading = false;
        if (runtimeDialogue != null && m_Window != null)
        {
            m_Window!.IsVisible = true;
            SetHudVisible(false);
        }
        if (m_ShopClosed is not null) EventManager.Instance.OnCloseShop -= m_ShopClosed;
    }

    void UnsubscribeFromShop()
    {
        isTrading = false;
        if (m_Unsubscribe is not null) EventManager.Instance.OnCloseShop -= m_Unsubscribe;
        if (m_ShopAction is not null) Window.OnShopAction -= m_ShopAction;
        PlaySound(m_closeSound);
        if (runtimeDialogue == null) EventManager.Instance.UnlockInput(this);
    }

    /// The stock at the opening of a shop: renewed from a drawn key with new money when due, else loaded once.
    public void UpdateItems()
    {
        if (!shouldUpdateItems)
        {
            if (!isLoaded) LoadItemsImmediately(false, id);
            return;
        }
        shouldUpdateItems = false;
        var keys = alternatives.Where(a => a != null).ToList();
        var key = keys.Count > 0 ? keys[Math.Min(keys.Count - 1, (int)(Drelmak.TacticalDice.Value * keys.Count))] : id;
        Money = (int)(minMoney + Drelmak.TacticalDice.Value * (maxMoney - minMoney));
        LoadItemsImmediately(true, key);
    }

    // The renewal clock: the next renewal time comes from the save or the clock, then is checked every 10 s.
    IEnumerator<object?> RenewalClock()
    {
        while (TimeCounter.Instance == null) yield return null;
        while (!TimeCounter.Instance!.IsReady) yield return null;
        yield return Wait.RealSeconds(Drelmak.TacticalDice.Value);
        var key = SaveKey + UpdateTimeKeySuffix;
        var clock = TimeCounter.Instance;
        if (clock == null) yield break;
        if (SaveKey is not null && PlayerSaveManager.TryLoad(key, nameof(NPC), 0d, double.MaxValue, out double saved)) nextTimeToUpdate = saved;
        else nextTimeToUpdate = clock!.HoursSinceStart + itemsUpdateTime;
        clockStarted = true;
        while (true)
        {
            clock = TimeCounter.Instance;
            if (clock == null) yield break;
            if (clock!.HoursSinceStart < nextTimeToUpdate) { yield return Wait.Seconds(10); continue; }
            nextTimeToUpdate = clock.HoursSinceStart + itemsUpdateTime;
            shouldUpdateItems = true;
            yield return null;
        }
    }

    static void PlaySound(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(name);
    }

    public void OnSeenByPlayer() => onSeenByPlayer.Invoke();

    /// Starts a conversation: records it on the player, makes a copy of the dialogue owned by the character,
    /// shows it in the main dialogue window, and names the speaker and the player in the copy's authors.
    public void StartDialogue(Player player)
    {
        var graph = player != null && player.IsGameFailed && failedGameDialogue != null ? failedGameDialogue : dialogue;
        var manager = DialogueWindowsManager.Instance;
        var window = manager != null ? manager!.GetDialogueWindow<MainDialogueWindow>() : null;
        if (graph == null || window == null)
        {
            if (window == null) Log.Error("No main dialogue window to talk in");
            EventManager.Instance.UnlockInput(this);
            return;
        }
        var record = player != null ? player.Get<DialogueInfoHolder>() : null;
        if (record != null) record!.Info.RegisterDialogue(CharacterId, graph!.DialogueID);
        DeleteRuntimeDialogue();
        SetHudVisible(false);
        runtimeDialogue = (DialogueStateMachine)graph!.Clone(Object);
        runtimeDialogue.SelectedWindow = window;
        m_Window = window;
        window!.IsVisible = true;
        window.OnDialogueFinished.AddListener(m_OnFinished ??= OnDialogueFinished);
        window.SetBottomButtonsState(true);
        var trade = TradeButton(window);
        if (trade != null) trade!.AddListener(m_StartTrading ??= StartTrading);
        window.SetBottomButtonsState(canTrade);
        var speaker = runtimeDialogue.DefaultStatementAuthor;
        if (speaker != null)
            for (int i = 0; i < m_name.StringsCount; i++) speaker!.SetLocalization(m_name.GetString(i).Value, m_name.GetString(i).Language);
        var replier = runtimeDialogue.DefaultVariantAuthor;
        if (replier != null && player != null)
            for (int i = 0; i < player.PlayerName.StringsCount; i++) replier!.SetLocalization(player.PlayerName.GetString(i).Value, player.PlayerName.GetString(i).Language);
        onInteractionStart.Invoke();
    }

    protected override void OnFrame()
    {
        if (runtimeDialogue == null) return;
        ticking = true;
        try { runtimeDialogue!.Tick(); }
        finally { ticking = false; }
        if (finishedDialogue != null) finishedDialogue!.Delete();
        finishedDialogue = null;
    }

    /// The window announced the end: the HUD comes back, input is released, the copy is deleted.
    public void OnDialogueFinished()
    {
        if (runtimeDialogue == null) return;
        if (m_Window != null)
        {
            if (m_OnFinished is not null) m_Window!.OnDialogueFinished.RemoveListener(m_OnFinished);
            m_Window.SetBottomButtonsState(true);
            var trade = TradeButton(m_Window);
            if (trade != null) trade!.Clear();
        }
        m_Window = null;
        SetHudVisible(true);
        EventManager.Instance.UnlockInput(this);
        // The finish comes from a step of the copy itself while it ticks: it is deleted once the tick is over.
        if (ticking) { finishedDialogue = runtimeDialogue; runtimeDialogue = null; }
        else DeleteRuntimeDialogue();
        onInteractionFinish.Invoke();
    }

    Action? m_StartTrading;

    static StartTradingButton? TradeButton(MainDialogueWindow window)
    {
        var button = window.Object.GetInChildren<StartTradingButton>(true);
        return button == null ? null : button;
    }

    void DeleteRuntimeDialogue()
    {
        if (runtimeDialogue != null) runtimeDialogue!.Delete();
        runtimeDialogue = null;
    }

    static void SetHudVisible(bool visible)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.IsVisible = visible;
    }

    // ---- saving

    /// Saves the current dialogue under the character id; a character without an id saves nothing, since all
    /// such characters would share the one empty key.
    public void MakeSave()
    {
        var key = SaveKey;
        if (key is not null)
        {
            PlayerSaveManager.AddSave(key + " current id", currentID);
            // Before the clock has read its time there is nothing true to write.
            if (clockStarted) PlayerSaveManager.AddSave(key + UpdateTimeKeySuffix, nextTimeToUpdate);
            PlayerSaveManager.AddSave(key + " money", money);
        }
        var id = CharacterId;
        if (id.Length == 0) return;
        PlayerSaveManager.AddSave(id, new DialogueSaveData { CurrentDialogue = dialogue }.Serialize());
        PlayerSaveManager.AddSave(id + MarkupKeySuffix, markup);
    }

    /// The store key of a character's markup is its id followed by this.
    public const string MarkupKeySuffix = " markup";
    public const string UpdateTimeKeySuffix = "items update time";

    /// Takes the saved stock id, money, markup and dialogue; a missing one, or one that is no value the trader
    /// can have (an error line), leaves the trader's own.
    public void Load()
    {
        var key = SaveKey;
        var drawn = alternatives.Where(a => a != null).ToList();
        if (key is not null && PlayerSaveManager.TryLoad(key + " current id", nameof(NPC), out int savedId)) currentID = savedId;
        else if (setRandomByDefault && drawn.Count > 0) currentID = drawn[Math.Min(drawn.Count - 1, (int)(Drelmak.TacticalDice.Value * drawn.Count))]!.Id;
        else currentID = id != null ? id!.Id : -1;
        StartRoutine(RenewalClock());
        if (key is not null && PlayerSaveManager.TryLoad(key + " money", nameof(NPC), 0f, float.MaxValue, out float savedMoney)) Money = savedMoney;
        LoadDialogue();
    }

    void LoadDialogue()
    {
        var id = CharacterId;
        if (id.Length == 0) return;
        if (PlayerSaveManager.TryLoad(id + MarkupKeySuffix, nameof(NPC), 0f, float.MaxValue, out float savedMarkup)) markup = savedMarkup;
        if (!PlayerSaveManager.TryLoad(id, nameof(NPC), out string text)) return;
        var saved = DialogueSaveData.Deserialize(text);
        if (saved != null) dialogue = saved;
    }
}
