/*
 * Builds characters in a bare dialogue world and checks three things about them: lookup by id,
 * saved dialogue and the start of a talk. The helpers make a character whose id comes from its
 * NPCStateSaver's key, and activating it both registers it and loads its saved dialogue. For that
 * reason a save has to be in the store before the character is created, and an old holder of an id
 * has to be destroyed before a new one takes it. Errors are read from the host's log and compared
 * by their text.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Game.QuorvelWorldMachine;
using Fallow.Game.Tests.worldmachine;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.ai;

/// The characters' registry by id, their saved dialogue, and what stops a conversation from starting.
public class NPCTests
{
    static DialogueStateMachine Dialogue(string name) => Assets.Load<DialogueStateMachine>("Dialogues/" + name)!;

    /// <summary>
    /// Builds the character inactive so that key and dialogue are in place when activation
    /// registers it. A null id adds no state saver at all, which leaves CharacterId empty.
    /// </summary>
    static NPC Character(string? id, DialogueStateMachine? dialogue = null)
    {
        var o = new SceneObject(id ?? "Nobody");
        o.SetActive(false);
        if (id is not null) o.Add<NPCStateSaver>().key = id;
        var npc = o.Add<NPC>();
        npc.dialogue = dialogue;
        o.SetActive(true);
        return npc;
    }

    [Fact]
    public void Characters_are_found_by_their_savers_key_and_a_second_one_with_that_key_stays_out()
    {
        using var world = new DialogueWorld(windows: false);
        var first = Character("Warden");
        var second = Character("Warden");
        var nameless = Character(null);
        Assert.Same(first, NPC.GetNPC("Warden"));
        Assert.Equal(new[] { "The character with id Warden already exists" }, WorldMachineHost.Errors());
        Assert.Equal("", nameless.CharacterId);
        Assert.Null(NPC.GetNPC(""));
        // The search by predicate still reaches the second character, though the lookup by id
        // knows the first alone.
        Assert.Same(second, NPC.GetNPC(n => n.Object != first.Object && n.CharacterId == "Warden"));
        Fallow.Engine.Scene.EngineObject.DestroyNow(first.Object);
        // The id is free once its holder is destroyed; the second character does not move up into
        // it.
        Assert.Null(NPC.GetNPC("Warden"));
    }

    [Fact]
    public void The_dialogue_is_saved_under_the_character_id_and_a_changed_one_comes_back_at_the_next_load()
    {
        using var world = new DialogueWorld(windows: false);
        var warden = Character("Warden", Dialogue("WardenGreeting"));
        var nameless = Character(null, Dialogue("WardenGreeting"));
        // The step is entered by hand, without a running machine. Its character id is a variable
        // object, created through the step's own owner.
        var step = new GraphBuilder("Changes").Graph.CreateStateMachineObject<ChangeDialogue>()!;
        step.charactedId = step.Owner!.CreateStateMachineObject<StringVariable>();
        step.charactedId!.Value = "Warden";
        step.dialogue = Dialogue("WardenWaiting");
        step.OnEnter(null);                                                  // a live character changes at once
        Assert.Same(Dialogue("WardenWaiting"), warden.Dialogue);
        EventManager.Instance.SaveGame();
        Assert.False(PlayerSaveManager.HasKey(""));                          // the nameless one saves nothing

        // Three saves: the one SaveGame has just written, one that parses but names an unknown
        // dialogue, and one that does not parse. The first is fetched here, before the loop
        // overwrites the key. WardenGreeting answers to "Dialogue 0", so that id means the save
        // was not applied.
        var cases = new (string Saved, string Expected, int Errors)[]
        {
            (PlayerSaveManager.LoadSave<string>("Warden")!, "Dialogue 1", 0),
            ("{ \"currentDialogueId\": \"Dialogue 99\" }", "Dialogue 0", 0),   // no such dialogue: the designer's stays
            ("{ broken", "Dialogue 0", 1),
        };
        foreach (var (saved, expected, errors) in cases)
        {
            Log.Clear();
            PlayerSaveManager.AddSave("Warden", saved);
            // Destroyed at once, not at the end of a frame, or the new character would be refused
            // as a second Warden and load nothing.
            Fallow.Engine.Scene.EngineObject.DestroyNow(warden.Object);
            warden = Character("Warden", Dialogue("WardenGreeting"));
            Assert.Equal(expected, warden.Dialogue!.DialogueID);
            Assert.Equal(errors, WorldMachineHost.Errors().Count(e => e == "Error while loading dialogue"));
        }
        Assert.True(nameless);
    }

    [Fact]
    public void Without_a_main_window_a_talk_does_not_start_and_leaves_input_free()
    {
        using var world = new DialogueWorld(windows: false);
        var player = new SceneObject("Player").Add<Player>();
        var warden = Character("Warden", Dialogue("WardenGreeting"));
        var silent = Character("Silent");
        silent.OnUse(player);
        Assert.False(EventManager.Instance.IsInputFreezed);                  // nothing to say: no lock taken
        warden.OnUse(player);
        // The failed start has to leave neither a runtime machine nor a frozen input behind; a
        // lock left over would keep the player from moving on after a talk that never opened.
        Assert.Null(warden.RuntimeStateMachine);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Equal(new[] { "No trade windows to trade in", "No main dialogue window to talk in" }, WorldMachineHost.Errors());
    }
}
