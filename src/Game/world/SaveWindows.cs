using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The slot window: one button per slot (0 first) showing the save's date and time or the empty label, and
/// the slot dialogue it opens.
public class SaveLoadWindow : Behaviour
{
    public SaveDialogue? dialogue;
    public List<Button> saveButtons = new();
    public Color activeColor = new(0, 1, 0, 1);
    public Color unactiveColor = new(1, 0, 0, 1);
    public LocalizedStringBundle autosave = new();
    public LocalizedStringBundle save = new();

    [Transient] bool subscribed;

    protected override void OnStart()
    {
        EventManager.Instance.OnPlayerDie += OnPlayerDie;
        EventManager.Instance.OnGameSaved += UpdateItems;
        subscribed = true;
        for (int i = 0; i < saveButtons.Count; i++)
        {
            int slot = i;
            var button = saveButtons[i];
            if (button == null) continue;
            button.onClick.AddListener(() =>
            {
                if (dialogue != null) dialogue!.Show(slot, ApplicationManager.GetSaveName(slot), UpdateItems, UpdateItems);
            });
        }
        UpdateItems();
    }

    protected override void OnDestroyed()
    {
        if (!subscribed) return;
        EventManager.Instance.OnPlayerDie -= OnPlayerDie;
        EventManager.Instance.OnGameSaved -= UpdateItems;
    }

    void OnPlayerDie(Player _) => UpdateItems();

    /// Refreshes every slot button's label, colour and picture.
    public void UpdateItems()
    {
        for (int slot = 0; slot < saveButtons.Count; slot++)
        {
            var button = saveButtons[slot];
            if (button == null) continue;
            string name = ApplicationManager.GetSaveName(slot);
            bool has = PlayerSaveManager.HasSave(name);
            var label = button.Object.GetInChildren<Label>();
            if (label != null)
                label!.Text = has ? PlayerSaveManager.GetSaveDateTime(name).ToString(CultureInfo.CurrentCulture)
                    : slot == 0 ? (string)autosave : (string)save + " " + slot.ToString(CultureInfo.InvariantCulture);
            var image = button.Object.Get<Image>();
            if (image != null) image!.color = has ? activeColor : unactiveColor;
            var picture = button.Transform.Find("Picture");
            var shot = picture == null ? null : picture!.Object.Get<Image>();
            if (shot != null)
            {
                var sprite = has ? PlayerSaveManager.GetSpriteForSave(slot) : null;
                shot!.sprite = sprite;
                shot.Enabled = sprite != null;
            }
        }
    }
}

/// The slot dialogue: save, load, delete, cancel for one slot; each opening carries out at most one of them.
public class SaveDialogue : Behaviour
{
    public const string LoadRefusedText = "The save could not be loaded";

    public Button? save;
    public Button? load;
    public Button? cancel;
    public Button? delete;
    public bool isMainMenu;
    public Label? message;

    [Transient] public string saveName = "";
    [Transient] public int saveIndex;
    [Transient] public bool isBlocked;
    [Transient] Action? onSaved;

    // A dark red and a dark green: the white caption stays readable on either.
    public static readonly Color FailedColor = new(0.55f, 0.16f, 0.14f, 1);
    public static readonly Color SaveColor = new(0.18f, 0.45f, 0.24f, 1);

    public void Show(int index, string name, Action? onGameSaved, Action? onGameDeleted)
    {
        isBlocked = false;
        onSaved = onGameSaved;
        Object.SetActive(true);
        saveName = name;
        saveIndex = index;
        if (message != null) message!.Text = "";
        foreach (var b in new[] { save, load, cancel, delete })
            if (b != null) b!.onClick.RemoveAllListeners();

        var player = Player.Instance;
        bool failed = player != null && player!.IsGameFailed;
        bool has = PlayerSaveManager.HasSave(name);
        if (save != null)
        {
            save!.interactable = index != 0 && !failed;
            var image = save.Object.Get<Image>();
            if (index != 0 && image != null) image!.color = failed ? FailedColor : SaveColor;
            save.onClick.AddListener(Save);
        }
        if (load != null)
        {
            // A slot that would be refused is not offered, and the dialogue says why not.
            bool refused = has && WhyRefused(index).Length > 0;
            load!.interactable = has && !refused;
            if (refused && message != null) message!.Text = LoadRefusedText;
            load.onClick.AddListener(Load);
        }
        if (cancel != null) cancel!.onClick.AddListener(Hide);
        if (delete != null)
        {
            delete!.interactable = index != 0 && has;
            delete.onClick.AddListener(() => { Delete(onGameDeleted); Hide(); });
        }
    }

    public void Hide() => Object.SetActive(false);

    public void Unblock() => isBlocked = false;

    public void Save()
    {
        if (isBlocked) return;
        isBlocked = true;
        var app = ApplicationManager.Instance;
        if (app == null) { Log.Error("No application manager to save into slot " + saveIndex); Hide(); return; }
        app!.CreatePreview();
        ApplicationManager.CopyPreviewToAutosaveToSlot(saveIndex);
        app.SaveGame(saveIndex, onSaved);
        Hide();
    }

    /// Loads the slot: copied back first, after its checks; a refused slot leaves the running game untouched.
    public void Load()
    {
        if (isBlocked) return;
        isBlocked = true;
        if (!CopySlotToRunningGame(saveIndex))
        {
            if (message != null) message!.Text = LoadRefusedText;
            return;
        }
        if (isMainMenu)
        {
            var menu = FindFirst<MainMenuController>();
            if (menu == null) { Log.Error("No main menu to resume slot " + saveIndex); return; }
            menu!.OnResumeGameClick(saveIndex);
            return;
        }
        var palmtop = Transform.Parent == null ? null : Object.GetInParents<Palmtop>(includeInactive: true);
        if (palmtop != null) palmtop!.Close();
        var ui = UIManager.Instance;
        if (ui != null) ui!.ChangeInventoryState(false);
        EventManager.Instance.RestartGame();
        Hide();
    }

    public void Delete(Action? onDeleted)
    {
        if (isBlocked) return;
        isBlocked = true;
        SlotFiles.Forget(saveIndex);
        PlayerSaveManager.DeleteSave(saveIndex);
        ItemDatabase.DeleteSave(saveIndex);
        // The slot's picture and digest record go with it, so a later save starts clean.
        Files.Delete(PlayerSaveManager.SaveImagePath(saveIndex));
        PlayerSaveManager.ForgetMark(saveIndex);
        onDeleted?.Invoke();
    }

    /// Why the slot would not be loaded (no save file, a missing or damaged item database, a save that no
    /// longer matches its digest); empty when it would. A write into the slot broken off earlier is settled
    /// first.
    public static string WhyRefused(int slot)
    {
        SlotFiles.Settle(slot);
        return !PlayerSaveManager.HasSave(slot) ? "it has no save file"
            : ItemDatabase.SlotDatabaseFault(slot) is string database ? database
            : !PlayerSaveManager.IsSlotIntact(slot) ? "its save does not match its recorded digest"
            : "";
    }

    /// Copies a slot over the running game once its save file is there, its database is there and sound, and its
    /// save still matches its recorded digest; then re-reads the running game's save. A refused slot changes nothing:
    /// an error line and the message "The save could not be loaded".
    public static bool CopySlotToRunningGame(int slot)
    {
        string why = WhyRefused(slot);
        if (why.Length == 0)
        {
            PlayerSaveManager.ClearData();
            ItemDatabase.ClearTemp();
            PlayerSaveManager.ClearTemp();
            if (PlayerSaveManager.CloneTempSaveTo(slot, forward: false) && ItemDatabase.CloneDatabase(slot, forward: false))
            {
                PlayerSaveManager.Reload();
                return true;
            }
            why = "its files could not be copied";
        }
        Log.Error("Slot " + slot.ToString(CultureInfo.InvariantCulture) + " is not loaded: " + why);
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowText(LoadRefusedText);
        return false;
    }
}

/// A save terminal in a level: using it saves into slot 0.
public class SaveButton : Behaviour, InteractionObject
{
    public LocalizedStringBundle m_name = new();
    public Sprite? m_icon;
    public Hook onSeenByPlayer = new();

    public void OnUse(Player player)
    {
        var app = ApplicationManager.Instance;
        if (app == null) { Log.Error("No application manager to save"); return; }
        app!.SaveGame(0);
    }

    public Sprite? GetSprite => m_icon;
    public string? GetName => m_name;
    public bool CanInteract(Player player) => true;
    public void OnSeenByPlayer() => onSeenByPlayer.Invoke();
}

/// A button that reloads the running game's saved level.
public class ResumeGameButton : Behaviour
{
    protected override void OnWake()
    {
        var button = Object.Get<Button>();
        if (button != null) button!.onClick.AddListener(Resume);
    }

    /// Reloads the level of the running game's last save, read again from its file; before any save, the
    /// level the player is in starts anew, with the player at its start.
    public static void Resume()
    {
        PlayerSaveManager.Reload();
        if (SceneLoadManager.SavedPlace() == null) PlayerSaveManager.AddSave(SceneLoadManager.PlayerLocationKey, GameRoot.StartOfLevel());
        EventManager.Instance.RestartGame();
    }
}

/// A plain list of slot names over its child buttons.
public class LoadWindow : Behaviour
{
    protected override void OnStart()
    {
        int index = 0;
        foreach (var button in Object.GetAllInChildren<Button>())
        {
            var label = button.Object.GetInChildren<Label>();
            if (label != null) label!.Text = ApplicationManager.GetSaveName(index);
            button.onClick.AddListener(() => { });
            index++;
        }
    }
}
