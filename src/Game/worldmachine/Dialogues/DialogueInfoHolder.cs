using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// The record, on the player's object, of which dialogues were held with each character, how often and at
/// which game times; graphs test it, and it is saved under "Dialogue info".
public class DialogueInfoHolder : Behaviour
{
    public const string SaveKey = "Dialogue info";

    DialogueInfo info = new();
    bool loaded;
    Action? m_Save, m_Reset;

    public DialogueInfo Info => info;

    /// The game time stamps are measured in: the game clock's seconds since the game began (0 without a clock).
    public static double GameTimeNow
    {
        get
        {
            var clock = TimeCounter.Instance;
            return clock != null ? clock!.TimeSinceStart : 0;
        }
    }

    /// The cached holder, else the first one of the loaded scenes (then cached); none when there is none.
    public static DialogueInfoHolder? Find(ref DialogueInfoHolder? cache)
    {
        if (cache == null) cache = FindFirst<DialogueInfoHolder>();
        return cache;
    }

    protected override void OnStart() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        var hub = EventManager.Instance;
        hub.OnSaveGame += m_Save ??= Save;
        hub.OnLevelReloadEnd += m_Reset ??= Reset;
        yield return ItemDatabase.WaitUntilReady("No item database in the scene: the dialogue record loads without waiting for it");
        Load();
    }

    protected override void OnDestroyed()
    {
        var hub = EventManager.Instance;
        if (m_Save is not null) hub.OnSaveGame -= m_Save;
        if (m_Reset is not null) hub.OnLevelReloadEnd -= m_Reset;
    }

    /// The level-reload end: loads again once the item database is ready.
    public void Reset() => StartRoutine(Reloading());

    IEnumerator Reloading()
    {
        yield return ItemDatabase.WaitUntilReady("No item database in the scene: the dialogue record loads without waiting for it");
        Load();
    }

    /// The saved record, or an empty one when the store has none or holds one that can't be read. Absent lists
    /// read as empty and absent entries are dropped; a time stamp that is not finite or a count below 0 is one
    /// error line and is left out (the count then follows the stamps).
    public void Load()
    {
        loaded = true;
        info = new DialogueInfo();
        if (!PlayerSaveManager.TryLoad(SaveKey, nameof(DialogueInfoHolder), out string text)) return;
        if (FieldJson.TryRead(text, out DialogueInfo? read, out string? error) && read is not null)
        {
            read.dialogueData ??= new();
            read.dialogueData.RemoveAll(d => d is null);
            foreach (var data in read.dialogueData) Repair(data);
            info = read;
        }
        else Log.Error("Error while loading dialogue info: " + (error ?? "no record"));
    }

    static void Repair(DialogueInfo.DialogueData data)
    {
        data.npcTag ??= "";
        data.dialoguesTags ??= new();
        data.dialoguesTags.RemoveAll(e => e is null);
        foreach (var entry in data.dialoguesTags)
        {
            entry.dialogue ??= "";
            entry.dialogueTimeStamps ??= new();
            if (entry.dialogueTimeStamps.RemoveAll(t => !double.IsFinite(t)) > 0)
                PlayerSaveManager.Refuse(SaveKey, nameof(DialogueInfoHolder), $"a time stamp of {entry.dialogue} with {data.npcTag} is not finite");
            entry.dialogueTimeStamps.Sort();
            if (entry.count < 0)
            {
                PlayerSaveManager.Refuse(SaveKey, nameof(DialogueInfoHolder), $"the count of {entry.dialogue} with {data.npcTag} is below 0");
                entry.count = entry.dialogueTimeStamps.Count;
            }
        }
    }

    /// Stores the record as indented JSON. Nothing before the first load: the empty record of a holder that
    /// has not read the store yet would overwrite the saved one.
    public void Save()
    {
        if (!loaded) return;
        PlayerSaveManager.AddSave(SaveKey, FieldJson.Write(info, indented: true));
    }

    /// Every character's conversations, in the order of the first conversation with each.
    public class DialogueInfo
    {
        public List<DialogueData> dialogueData = new();

        /// One more conversation of the character with the dialogue, stamped with the current game time.
        public void RegisterDialogue(string npc, string dialogue)
        {
            var data = GetDialoguesInfoForNPC(npc);
            if (data is null) dialogueData.Add(data = new DialogueData(npc));
            var entry = data.GetInfo(dialogue, false);
            double now = GameTimeNow;
            if (entry is null) data.dialoguesTags.Add(new DialogueData.DialogueInfo(dialogue, now) { count = 1 });
            else
            {
                entry.count++;
                entry.dialogueTimeStamps.Add(now);
            }
            (entry ?? data.dialoguesTags[^1]).dialogueTimeStamps.Sort();
        }

        public DialogueData? GetDialoguesInfoForNPC(string? npc)
        {
            foreach (var d in dialogueData) if (d is not null && d.npcTag == npc) return d;
            return null;
        }

        /// Without a character: the dialogue's count over all characters. With one: the number of different
        /// dialogues held with it (no dialogue given), or the dialogue's count. Never makes an entry.
        public int GetDialoguesCount(string? npc, string? dialogue)
        {
            if (string.IsNullOrEmpty(npc))
            {
                int sum = 0;
                foreach (var d in dialogueData)
                    if (d is not null && d.GetInfo(dialogue, false) is { } e) sum += e.count;
                return sum;
            }
            var data = GetDialoguesInfoForNPC(npc);
            if (data is null) return 0;
            if (dialogue is null) return data.dialoguesTags.Count;
            return data.GetInfo(dialogue, false)?.count ?? 0;
        }

        /// Empties the list and fills it with each character's entry of the dialogue, in character order.
        public void FillInfoForDialogue(string dialogueId, List<DialogueData.DialogueInfo>? list)
        {
            if (list is null) return;
            list.Clear();
            foreach (var d in dialogueData)
                if (d is not null && d.GetInfo(dialogueId, false) is { } e) list.Add(e);
        }

        /// The conversations held with one character, in the order of the first time of each.
        public class DialogueData
        {
            public string npcTag = "";
            public List<DialogueInfo> dialoguesTags = new();

            public DialogueData() { }
            public DialogueData(string npc) => npcTag = npc ?? "";

            public string NpcTag => npcTag;
            public List<DialogueInfo> DialoguesTags => dialoguesTags;

            /// The entry of the dialogue; with createIfNotExist a new one (stamped now, count 0) when none is.
            public DialogueInfo? GetInfo(string? dialogue, bool createIfNotExist)
            {
                foreach (var e in dialoguesTags) if (e is not null && e.dialogue == dialogue) return e;
                if (!createIfNotExist) return null;
                var created = new DialogueInfo(dialogue ?? "", GameTimeNow);
                dialoguesTags.Add(created);
                return created;
            }

            /// One dialogue held with one character: how often, and the game times it began, ascending.
            public class DialogueInfo
            {
                public string dialogue = "";
                public List<double> dialogueTimeStamps = new();
                public int count;

                public DialogueInfo() { }
                public DialogueInfo(string dialogue, double stamp)
                {
                    this.dialogue = dialogue;
                    dialogueTimeStamps.Add(stamp);
                }

                public string Dialogue { get => dialogue; set => dialogue = value; }
                public List<double> DialogueTimeStamps { get => dialogueTimeStamps; set => dialogueTimeStamps = value; }
                public int Count { get => count; set => count = value; }
            }
        }
    }
}
