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
/// Here without a brain (a peaceful character) and without trade.
public class NPC : ItemHolder, InteractionObject, IStateMachineOwner, IInteractionStartInfoProvider, IInteractionStopInfoProvider, INpcIDProvider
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
        if (runtimeDialogue != null) return;
        if (!force && !CanInteract(player)) return;
        if (dialogue == null) return;
        EventManager.Instance.LockInput(this);
        StartDialogue(player);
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

    /// A character without a brain is peaceful: it always talks.
    public bool CanInteract(Player player) => true;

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
        }
        m_Window = null;
        SetHudVisible(true);
        EventManager.Instance.UnlockInput(this);
        // The finish comes from a step of the copy itself while it ticks: it is deleted once the tick is over.
        if (ticking) { finishedDialogue = runtimeDialogue; runtimeDialogue = null; }
        else DeleteRuntimeDialogue();
        onInteractionFinish.Invoke();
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
        var id = CharacterId;
        if (id.Length == 0) return;
        PlayerSaveManager.AddSave(id, new DialogueSaveData { CurrentDialogue = dialogue }.Serialize());
        PlayerSaveManager.AddSave(id + MarkupKeySuffix, markup);
    }

    /// The store key of a character's markup is its id followed by this.
    public const string MarkupKeySuffix = " markup";

    /// Takes the saved dialogue when the store has one that resolves; otherwise the dialogue stays.
    public void Load()
    {
        var id = CharacterId;
        if (id.Length == 0) return;
        if (PlayerSaveManager.HasKey(id + MarkupKeySuffix))
        {
            try { markup = PlayerSaveManager.LoadSave<float>(id + MarkupKeySuffix); }
            catch (InvalidCastException) { Log.Error("Error while loading markup of " + id); }
        }
        if (!PlayerSaveManager.HasKey(id)) return;
        string? text;
        try { text = PlayerSaveManager.LoadSave<string>(id); }
        catch (InvalidCastException)
        {
            Log.Error("Error while loading dialogue");
            return;
        }
        var saved = DialogueSaveData.Deserialize(text);
        if (saved != null) dialogue = saved;
    }
}
