using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Rendering;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.Localization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

/// A container the player opens by looking at it: a crate, a locker, a dead character's loot. It may be locked
/// (a lock component or a mini-game beside it decides), may belong to a damageable owner (then it opens only
/// once the owner is dead) and may speak for a character whose name and photo the container panel shows.
/// Opening moves its items into the container panel; closing the panel gives back what is left.
public class Box : ItemHolder, InteractionObject, IInteractionStartInfoProvider, IInteractionStopInfoProvider,
    INPCStateSaver, IStartNPCHandler, IAdditionalTextProvider, IEnableHandler
{
    /// The roster record of a box: its holder id as JSON, absent without an id.
    [StoreRecord]
    public class BoxSaveInfo
    {
        public string? key;
    }

    /// The prefix of the lock-state save key.
    public const string lockState = "The door lock state ";
    public const string StateTag = "Items";

    [Transient] public IDamagable? damagableOwner;
    public bool locked;
    public bool resetOnEnterEncounter = true;
    public NPC? npcProvider;
    public LocalizedStringBundle m_name = new();
    public Sprite? m_icon;
    public Sprite? m_photo;
    public SoundClip? m_openSound;
    public SoundClip? m_closeSound;
    public Hook onInteractionStart = new();
    public Hook onInteractionFinish = new();
    public Hook onSeenByPlayer = new();

    // Made with the box: a dead character's box wakes at the death.
    readonly Action m_OnSave, m_OnLoad;

    public Box()
    {
        m_OnSave = SaveLockState;
        m_OnLoad = LoadLockState;
    }

    bool awake, expected;

    /// Its owner lives with it asleep, to wake it at the death: the save and load broadcasts make room for it now.
    public void Expect()
    {
        if (awake || expected) return;
        expected = true;
        EventManager.Instance.ExpectBoxes(1);
    }

    /// It woke, or its owner went without waking it.
    public void Unexpect()
    {
        if (!expected) return;
        expected = false;
        EventManager.Instance.ExpectBoxes(-1);
    }

    protected override void OnWake()
    {
        awake = true;
        Unexpect();
        damagableOwner = Object.GetInChildren<IDamagable>(true) ?? Object.GetInParents<IDamagable>();
        var events = EventManager.Instance;
        events.OnSaveGame += m_OnSave;
        events.OnLoadGame += m_OnLoad;
        LoadLockState();
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        events.OnSaveGame -= m_OnSave;
        events.OnLoadGame -= m_OnLoad;
    }

    // ---- the interaction

    public virtual void OnUse(Player player)
    {
        if (!locked) { DoOpenBox(); return; }
        var boxLock = Object.Get<ILock>();
        // A lock that opens now leaves the box shut until the next use.
        if (boxLock is not null && boxLock.TryOpen()) { locked = false; return; }
        var game = Object.Get<MiniGames.MiniGameController>();
        if (game != null) game!.StartGame();
    }

    void DoOpenBox()
    {
        if (!isLoaded) LoadItemsImmediately(false, null);
        Scenes.CollectGarbage();
        Scenes.UnloadUnusedAssets();
        var bag = DropBag.Instance;
        if (bag != null) bag!.Open(this, npcProvider);
        PlayAtBox(m_openSound);
        onInteractionStart.Invoke();
    }

    void PlayAtBox(SoundClip? clip)
    {
        var audio = AudioManager.Instance;
        if (audio != null && clip is not null) audio!.PlaySound(Transform, clip);
    }

    /// A box with an owner is usable only once the owner is dead, whatever its enabled state.
    public bool CanInteract(Player player)
        => damagableOwner is null ? Enabled && Object.ActiveInHierarchy : damagableOwner.IsDead;

    public Sprite? GetSprite => locked && Object.Get<ILock>() is { Image: { } picture } ? picture : m_icon;
    public string? GetName => m_name;
    public Sprite? GetPhoto => m_photo;
    public void OnSeenByPlayer() => onSeenByPlayer.Invoke();
    public Hook OnStartInteraction => onInteractionStart;
    public Hook OnStopInteraction => onInteractionFinish;

    /// The number of entries in the list, 0 without one; never loads.
    public int ItemsCount => m_holder is null ? 0 : m_holder.Count;
    public bool ResetOnEnterEncounter => resetOnEnterEncounter;

    public string AdditionalText => npcProvider is IAdditionalTextProvider text ? text.AdditionalText : "";

    public Color AdditionalTextColor
    {
        get
        {
            var player = Player.Instance;
            if (player == null || npcProvider == null) return Color.Red;
            var mine = player!.TargetScript;
            var theirs = npcProvider!.Target;
            return mine != null && theirs != null && Drelmak.TargetScript.IsEnemies(theirs!, mine!) ? Color.Red : Color.Grey;
        }
    }

    /// The panel closed: the close sound and the finish hook.
    public virtual void Close()
    {
        PlayAtBox(m_closeSound);
        onInteractionFinish.Invoke();
    }

    /// Takes the pair as the holder id and unloads, so the next opening reads that id's contents.
    public void SetID(IDKeyPair? pair)
    {
        id = pair;
        Unload();
    }

    /// Empties the list.
    public void Clear()
    {
        if (m_holder is not null) m_holder.Clear();
    }

    /// For designer hooks (a mini-game's success, a switch).
    public void Unlock() => locked = false;

    /// Opens an unlocked box beside the inventory at once, with its sound, as a use of it would; designers bind
    /// it after Unlock to a lock's success, so the right code shows the box's content straight away. A locked
    /// box stays shut.
    public void Open()
    {
        if (!locked) DoOpenBox();
    }

    public void StartNPC() => Enabled = true;
    public void OnObjectEnabled() => StartNPC();

    // ---- saving

    void SaveLockState()
    {
        var key = SaveKey;
        if (key is not null) PlayerSaveManager.AddSave(lockState + key, locked);
    }

    /// Takes the stored lock state; without one (or with one of another kind: an error line) the editor's value
    /// stays.
    void LoadLockState()
    {
        var key = SaveKey;
        if (key is not null && PlayerSaveManager.TryLoad(lockState + key, nameof(Box), out bool value)) locked = value;
    }

    string INPCStateSaver.Tag => StateTag;

    object? INPCStateSaver.SaveInfo
        => new BoxSaveInfo { key = id == null ? null : new JObject { ["key"] = id!.key, ["id"] = id.id }.ToString(Formatting.None) };

    void INPCStateSaver.Restore(object? state)
    {
        if (state is not BoxSaveInfo info || info.key is null) return;
        JObject read;
        try { read = JObject.Parse(info.key); }
        catch (JsonException e)
        {
            Log.Error("The saved holder id of " + Object.Name + " does not read (" + e.Message + "); the box keeps its own");
            return;
        }
        // A fresh pair: the id may be a shared record of the "Mapping" folder, which must stay as authored.
        var pair = id == null ? new IDKeyPair() : new IDKeyPair(id!.key, id.id);
        if (read["key"] is JValue { Type: JTokenType.String } k) pair.Key = (string)k!;
        if (read["id"] is JValue { Type: JTokenType.Integer } n)
        {
            // A number beyond the id's 32 bits is refused, not thrown: the roster goes on with the next entry.
            if (n.Value is long whole && whole >= int.MinValue && whole <= int.MaxValue) pair.Id = (int)whole;
            else Log.Error("The saved holder id of " + Object.Name + " is out of range (" + n + "); the box keeps its own");
        }
        if (string.IsNullOrEmpty(pair.Key))
        {
            id = null;
            return;
        }
        id = pair;
    }
}
