/*
 * Exercises the record of conversations and the saved choice of a character's dialogue.
 * DialogueInfoHolder keeps a count and game-time stamps per character and dialogue, which
 * CheckDialogueState and CheckDialogueTimeStamp read, and stores them as text when the game is
 * saved. ChangeDialogue covers characters who are not in the scene: the change waits in memory
 * until the next save writes it under the character's id as DialogueSaveData. Clocked supplies a
 * stopped clock and a holder for tests that need the record, while the others use a bare
 * DialogueWorld.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Game.QuorvelWorldMachine;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// Which dialogues were held with whom and when, the two conditions on it, a character's saved dialogue and
/// the change of a character's dialogue.
public class DialogueBookkeepingTests
{
    /// <summary>
    /// This dialogue's id is "Dialogue 0", which the tests also write out as plain text when they
    /// register a conversation, so the asset and those texts must keep agreeing.
    /// </summary>
    static DialogueStateMachine Greeting => Assets.Load<DialogueStateMachine>("Dialogues/WardenGreeting")!;
    /// <summary>
    /// Its id is "Dialogue 2". No test registers a conversation under it, so it serves as the
    /// dialogue that was never held.
    /// </summary>
    static DialogueStateMachine Idle => Assets.Load<DialogueStateMachine>("Dialogues/WardenIdle")!;

    /// A game clock that only moves when told, and the record on a "player".
    sealed class Clocked : IDisposable
    {
        public readonly DialogueWorld World = new(windows: false);
        public readonly TimeCounter Clock;
        public readonly DialogueInfoHolder Holder;
        public Clocked()
        {
            Clock = new SceneObject("Clock").Add<TimeCounter>();
            // Frames still run in these tests. A moving clock would add to the stamps and upset
            // the exact differences and the one-hour boundary.
            Clock.timeSpeed = 0;
            Holder = new SceneObject("Player").Add<DialogueInfoHolder>();
            // Lets the new components start; until the holder has read its record, a save writes
            // nothing.
            World.Host.Run(2);
        }
        /// <summary>
        /// The clock takes seconds, so 5 minutes move it by 300.
        /// </summary>
        public void Minutes(double m) => Clock.AddTimeAmount(m * 60);
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Conversations_are_counted_and_stamped_per_character_and_counting_never_adds_an_entry()
    {
        using var c = new Clocked();
        var info = c.Holder.Info;
        info.RegisterDialogue("Warden", "Dialogue 0");
        c.Minutes(5);
        info.RegisterDialogue("Warden", "Dialogue 0");
        info.RegisterDialogue("Warden", "Dialogue 1");
        info.RegisterDialogue("Miner", "Dialogue 0");
        var entry = info.GetDialoguesInfoForNPC("Warden")!.GetInfo("Dialogue 0", false)!;
        Assert.Equal(2, entry.count);
        Assert.Equal(300, entry.dialogueTimeStamps[1] - entry.dialogueTimeStamps[0], 6);
        // Without a character the counts of everyone are added: "Dialogue 0" was held twice with
        // the Warden and once with the Miner, which makes 3. Without a dialogue the Warden gives
        // 2, which matches the two different dialogues held and not the three conversations.
        var cases = new (string? Npc, string? Dialogue, int Count)[]
        {
            ("Warden", "Dialogue 0", 2), ("Warden", "Dialogue 1", 1), ("Warden", "Dialogue 2", 0), ("Stranger", "Dialogue 0", 0),
            ("", "Dialogue 0", 3), (null, "Dialogue 1", 1), ("Warden", null, 2), ("Stranger", null, 0),
        };
        foreach (var (npc, dialogue, count) in cases) Assert.Equal(count, info.GetDialoguesCount(npc, dialogue));
        Assert.Equal(2, info.GetDialoguesInfoForNPC("Warden")!.dialoguesTags.Count);   // asking made nothing

        // Idle was never held, so 0 equals 0. Greeting was held 3 times in all, which is more than
        // 2. The Warden's 2 is not less than 2, and type 7 has no name, so it fails and is logged.
        var never = new CheckDialogueState { npc = "Warden", dialogue = Idle, compareType = CheckDialogueState.Type.Equal, count = 0 };
        var more = new CheckDialogueState { npc = "", dialogue = Greeting, compareType = CheckDialogueState.Type.More, count = 2 };
        var less = new CheckDialogueState { npc = "Warden", compareType = CheckDialogueState.Type.Less, count = 2 };
        var odd = new CheckDialogueState { npc = "Warden", compareType = (CheckDialogueState.Type)7 };
        Assert.Equal((true, true, false, false), (never.IsSatisfied, more.IsSatisfied, less.IsSatisfied, odd.IsSatisfied));
        Assert.Equal(new[] { "Unknown compare type" }, WorldMachineHost.Errors());
    }

    /// <summary>
    /// The limit is one hour. At exactly 60 minutes Greater fails and Less holds, so Less includes
    /// the limit itself. In the row with First, one minute after the second conversation is 61
    /// minutes after the first.
    /// </summary>
    [Theory]
    // measured from the last conversation (an hour after the first), 59, 60 and 61 game minutes later
    [InlineData(CheckDialogueTimeStamp.DialogueCompareType.Last, 59, false, true)]
    [InlineData(CheckDialogueTimeStamp.DialogueCompareType.Last, 60, false, true)]
    [InlineData(CheckDialogueTimeStamp.DialogueCompareType.Last, 61, true, false)]
    // from the first one: an hour has long passed
    [InlineData(CheckDialogueTimeStamp.DialogueCompareType.First, 1, true, false)]
    public void The_time_test_measures_game_time_from_the_first_or_last_conversation(CheckDialogueTimeStamp.DialogueCompareType from, double minutesLater, bool greater, bool less)
    {
        using var c = new Clocked();
        // Asked before anything is registered, so a character with no entry at all must count as
        // never spoken to.
        Test(c, from, CheckDialogueTimeStamp.CompareType.Never, Greeting, out bool neverBefore);
        c.Holder.Info.RegisterDialogue("Warden", "Dialogue 0");
        c.Minutes(60);
        c.Holder.Info.RegisterDialogue("Warden", "Dialogue 0");
        c.Minutes(minutesLater);
        Test(c, from, CheckDialogueTimeStamp.CompareType.Greater, Greeting, out bool isGreater);
        Test(c, from, CheckDialogueTimeStamp.CompareType.Less, Greeting, out bool isLess);
        Test(c, from, CheckDialogueTimeStamp.CompareType.Never, Greeting, out bool never);
        // The Warden has a record by now but not for this dialogue, so Never still holds: it is
        // decided per dialogue and not per character.
        Test(c, from, CheckDialogueTimeStamp.CompareType.Never, Idle, out bool neverIdle);
        Assert.Equal((true, greater, less, false, true), (neverBefore, isGreater, isLess, never, neverIdle));
    }

    /// <summary>
    /// Builds a new condition for each question, with the limit fixed at the one hour the rows are
    /// built around. The condition is handed neither holder nor clock and finds both itself.
    /// </summary>
    static void Test(Clocked c, CheckDialogueTimeStamp.DialogueCompareType from, CheckDialogueTimeStamp.CompareType compare, DialogueStateMachine dialogue, out bool result)
        => result = new CheckDialogueTimeStamp { npc = "Warden", dialogue = dialogue, dialogueCompareType = from, compareType = compare, hours = 1 }.IsSatisfied;

    [Fact]
    public void The_record_is_saved_as_text_read_back_and_a_damaged_one_leaves_an_empty_record()
    {
        using (var c = new Clocked())
        {
            c.Holder.Save();
            c.Holder.Info.RegisterDialogue("Warden", "Dialogue 0");
            EventManager.Instance.SaveGame();
            // Comes before the second holder is made, so the count it reports has to come from the
            // stored text and not from the first holder's memory.
            PlayerSaveManager.Reload();
            var again = new SceneObject("Player again").Add<DialogueInfoHolder>();
            c.World.Host.Run(2);
            Assert.Equal(1, again.Info.GetDialoguesCount("Warden", "Dialogue 0"));
            Assert.Contains("\"dialogueTimeStamps\"", PlayerSaveManager.LoadSave<string>(DialogueInfoHolder.SaveKey));

            PlayerSaveManager.AddSave(DialogueInfoHolder.SaveKey, "{ not json");
            // Makes both living holders read the record again. Each meets the damaged text, drops
            // what it had and logs once.
            EventManager.Instance.LevelReloadEnd();
            c.World.Host.Run(2);
            Assert.Empty(again.Info.dialogueData);
            Assert.Empty(c.Holder.Info.dialogueData);
            // This check would also pass on an empty list, so the count below is needed with it.
            Assert.All(WorldMachineHost.Errors(), e => Assert.StartsWith("Error while loading dialogue info", e));
            Assert.Equal(2, WorldMachineHost.Errors().Length);                // one line per holder
        }

        using var world = new DialogueWorld(windows: false);   // a save before the record was read writes nothing
        PlayerSaveManager.AddSave(DialogueInfoHolder.SaveKey, "kept");
        var early = new SceneObject("Player").Add<DialogueInfoHolder>();
        // No frame has run since the holder was added, so it has not read its record. Writing now
        // would replace the stored text with an empty record.
        EventManager.Instance.SaveGame();
        Assert.Equal("kept", PlayerSaveManager.LoadSave<string>(DialogueInfoHolder.SaveKey));
        Assert.True(early);
    }

    // Absent lists loaded as they stood, and every conversation start, count and time test then failed on them.
    [Fact]
    public void A_saved_record_with_absent_lists_reads_them_as_empty_and_conversations_go_on()
    {
        using var c = new Clocked();
        string id = Greeting.DialogueID;
        // Holds a null character, a character without a list, a null conversation entry, an entry
        // counted twice but without stamps, and one with a single stamp and a count of −4.
        PlayerSaveManager.AddSave(DialogueInfoHolder.SaveKey, "{\"dialogueData\":[null,{\"npcTag\":\"Miner\",\"dialoguesTags\":null},"
            + "{\"npcTag\":\"Warden\",\"dialoguesTags\":[null,{\"dialogue\":\"" + id + "\",\"dialogueTimeStamps\":null,\"count\":2},"
            + "{\"dialogue\":null,\"dialogueTimeStamps\":[1.0],\"count\":-4}]}]}");
        c.Holder.Load();
        var info = c.Holder.Info;
        // The stored count is taken as it stands even though its stamps are missing.
        Assert.Equal(2, info.GetDialoguesCount("Warden", id));
        Assert.Equal(0, info.GetDialoguesCount("Miner", id));
        // The time test goes by the stamps: with none to measure from, the dialogue counts as
        // never held despite its count of 2.
        Test(c, CheckDialogueTimeStamp.DialogueCompareType.Last, CheckDialogueTimeStamp.CompareType.Never, Greeting, out bool never);
        Assert.True(never);
        // Registering must work on the lists that were null: the Miner goes from 0 to 1 and the
        // Warden from 2 to 3, together 4.
        info.RegisterDialogue("Miner", id);
        info.RegisterDialogue("Warden", id);
        Assert.Equal((1, 3), (info.GetDialoguesCount("Miner", id), info.GetDialoguesCount("Warden", id)));
        Assert.Equal(4, info.GetDialoguesCount(null, id));
        Assert.Equal(1, info.GetDialoguesInfoForNPC("Warden")!.GetInfo("", false)!.count);   // a count below 0 follows its stamps
        // Only the negative count is reported; null lists and null entries are passed over without
        // a message.
        Assert.Contains("is below 0", Assert.Single(WorldMachineHost.Errors()));
    }

    [Fact]
    public void A_characters_saved_dialogue_names_the_dialogue_by_id_and_reads_nothing_from_a_damaged_text()
    {
        using var world = new DialogueWorld(windows: false);
        var text = new DialogueSaveData { CurrentDialogue = Idle }.Serialize();
        Assert.Contains("\n", text);                                        // indented
        // The id leads back to the loaded asset itself, not to a copy.
        Assert.Same(Idle, DialogueSaveData.Deserialize(text));
        var none = new DialogueSaveData { CurrentDialogue = null }.Serialize();
        Assert.Contains("\"currentDialogueId\": \"\"", none);
        Assert.Null(DialogueSaveData.Deserialize(none));
        Assert.Null(DialogueSaveData.Deserialize("{ \"currentDialogueId\": \"Dialogue 99\" }"));
        // Having no dialogue, or an id that no dialogue has, is answered with null and no message.
        // Only the two texts below, one cut short and one holding a bare null, are logged.
        Assert.Empty(WorldMachineHost.Errors());
        Assert.Null(DialogueSaveData.Deserialize("[1, 2"));
        Assert.Null(DialogueSaveData.Deserialize("null"));
        Assert.Equal(new[] { "Error while loading dialogue", "Error while loading dialogue" }, WorldMachineHost.Errors());
    }

    /// <summary>
    /// Builds the step with its character id held in a text variable of the graph. A null id leaves
    /// that variable unassigned, which is a different case from a variable holding an empty text.
    /// Pass a graph to let several steps share it.
    /// </summary>
    static ChangeDialogue Change(string? id, DialogueStateMachine? to, GraphBuilder? graph = null)
    {
        graph ??= new GraphBuilder("Changes");
        var step = graph.Graph.CreateStateMachineObject<ChangeDialogue>()!;
        if (id is not null) step.charactedId = graph.Text("Character", id);
        step.dialogue = to;
        return step;
    }

    [Fact]
    public void A_change_for_a_character_elsewhere_waits_for_the_next_save_and_a_reload_exit_or_new_game_drops_it()
    {
        using var world = new DialogueWorld(windows: false);
        Change("Miner", Idle).OnEnter(null);
        // No Miner exists in this scene, so entering the step only notes the change; nothing is
        // stored before the game is saved.
        Assert.False(PlayerSaveManager.HasKey("Miner"));
        EventManager.Instance.SaveGame();
        Assert.Same(Idle, DialogueSaveData.Deserialize(PlayerSaveManager.LoadSave<string>("Miner")));
        Assert.Contains("Dialogue change saved for Miner. The new dialogue is Dialogue 2", Log.Lines.Select(l => l.Text));
        // With the stored text removed, a second save would bring it back if the change were still
        // waiting.
        PlayerSaveManager.RemoveSave("Miner");
        EventManager.Instance.SaveGame();
        Assert.False(PlayerSaveManager.HasKey("Miner"));                    // stored once, then it left

        // Each of these leaves or resets the current game, and a change noted in that game must
        // not turn up in a save made afterwards.
        var drops = new System.Action[] { () => EventManager.Instance.RestartGame(), EventManager.Instance.SendOnGameExit, PlayerSaveManager.ClearData };
        foreach (var drop in drops)
        {
            // Noted anew in each round, because the previous round's change has already been
            // dropped.
            Change("Miner", Idle).OnEnter(null);
            drop();
            EventManager.Instance.SaveGame();
            Assert.False(PlayerSaveManager.HasKey("Miner"));
        }

        // Empties the log so that the exact list below holds only messages from the steps that
        // follow.
        Log.Clear();
        Change("Miner", null).OnEnter(null);
        EventManager.Instance.SaveGame();
        EventManager.Instance.SaveGame();
        Assert.Equal(new[] { "No dialogue to change", "No dialogue to change" }, WorldMachineHost.Errors());
        // Waiting changes belong to the type and not to one step or world, so one left here could
        // reach the saves of a later test.
        ChangeDialogue.DropPending();

        Log.Clear();
        var ownerless = new GraphBuilder("Ownerless");
        Change(null, Idle, ownerless).OnEnter(null);
        Change("", Idle, ownerless).OnEnter(null);
        // The message ends with the variable that should have named the character: nothing when
        // none was assigned, and its name and type when it was assigned but empty.
        Assert.Equal(new[] { "Can't get NPC component of ", "Can't get NPC component of Character (StringVariable)" }, WorldMachineHost.Errors());
    }
}
