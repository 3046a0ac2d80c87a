/*
 * Plays through talks with the Warden in the loaded level by key presses and mouse clicks, then
 * reads the window, the quest holder and the dialogue record. Talk wraps the steps shared by both
 * tests: Start opens the conversation, Pick answers it, and the properties read the present state.
 * Start must come before Pick, and game steps are needed after input before its effect can be
 * read. The first test covers what a talk freezes and gives back, the second the errand's course
 * across a reload.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.Tests.worldmachine;

/// The Warden of the first location, talked to through the input layer: F at him, the replies clicked with
/// the mouse, his toolbox errand taken, done in the shed and reported back over a save and reload.
public class WardenTests
{
    /// <summary>
    /// Keeps nothing but the game; its properties look things up at each call, so they don't hold
    /// on to objects or rows from an earlier moment.
    /// </summary>
    internal sealed class Talk
    {
        readonly TestGame game;
        public Talk(TestGame game) => this.game = game;

        public NPC Warden => game.Find("WardenErrand/Warden").Get<NPC>()!;
        public MainDialogueWindow Window => DialogueWindowsManager.Instance!.GetDialogueWindow<MainDialogueWindow>()!;
        public string LookText => game.Find("LevelServices/HUD/LookButton/Name").Get<Label>()!.Text;
        public PlayerQuestsHolder Quests => PlayerQuestsHolder.Instance!;
        public DialogueInfoHolder.DialogueInfo Record => game.Player.Object.Get<DialogueInfoHolder>()!.Info;

        /// The texts of a panel's line rows, spacers left out.
        static List<Label> Rows(RectTransform panel)
        {
            var rows = new List<Label>();
            // Looks at direct children only, in their order in the panel. A label nested deeper is
            // not found here.
            for (int i = 0; i < panel.Transform.ChildCount; i++)
                if (panel.Transform.GetChild(i).Object.Get<Label>() is { } l) rows.Add(l);
            return rows;
        }

        /// <summary>
        /// A spoken line takes two rows, the speaker's name and then the text, so rows 0 and 1 are
        /// the first line and four rows are two lines.
        /// </summary>
        public List<Label> Log => Rows(Window.contentPanel!);
        public List<Label> Replies => Rows(Window.variantPanel!);
        public string[] LogTexts => Log.Select(l => l.Text).ToArray();
        public string[] ReplyTexts => Replies.Select(l => l.Text).ToArray();

        /// Stands in front of him, facing him, and presses F.
        public void Start()
        {
            game.Player.TeleportTo(new Vector3(2.5f, 0.02f, -17.6f), 0);
            game.Step(3);
            // Makes sure that the player is looking at him before F is pressed, so a wrong
            // position fails here and not later as a missing window.
            Assert.Equal("Warden", LookText);
            game.Press(Key.F).Step(3);
        }

        /// Moves the mouse onto the reply and clicks it; the conversation moves on at the next tick.
        public void Pick(string reply)
        {
            // Fails unless exactly one reply has this text, so a misspelt or no longer offered
            // reply is noticed at once.
            var row = Replies.Single(l => l.Text == reply);
            var c = row.Rect.GetWorldCorners();
            // Corners 0 and 2 lie opposite each other, so their average is the middle of the row:
            // x of 100 and 300 would give 200. The step after it lets the move take effect before
            // the click.
            InputFeed.MoveMouseTo(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
            game.Step();
            game.Press(Key.Mouse0).Step(3);
        }
    }

    [Fact]
    public void Talking_to_the_Warden_stills_the_world_logs_the_picked_reply_and_bye_gives_everything_back()
    {
        using var game = TestGame.Load("TestLevel1");
        var talk = new Talk(game);
        var ui = UIManager.Instance!;
        game.Run(1);
        bool waited = false;
        // Started before the talk, so that its one-second wait is under way when game time stops.
        Routines.StartUnowned(Waiting());
        IEnumerator<object?> Waiting() { yield return null; yield return Wait.Seconds(1); waited = true; }

        talk.Start();
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.False(ui.IsVisible);
        Assert.True(talk.Window.IsVisible);
        Assert.Equal(0, GameTime.Scale);
        Assert.Equal(new[] { "Warden", "Easy there. Not many walk in from the road these days.", "Warden", "Whatever you're after, keep your hands where I can see them." }, talk.LogTexts);
        Assert.Equal(talk.Window.otherColor, talk.Log[0].color);
        Assert.Equal(new[] { "Got any work for me?", "Who are you?", "Never mind. Bye." }, talk.ReplyTexts);
        Assert.All(talk.Replies, r => Assert.NotNull(r.Object.Transform.Find("Dot")));
        talk.Warden.OnUse(game.Player.Object, force: true);                 // talking already: nothing new starts
        game.Press(Key.F).Step(3);
        // Neither the forced use nor another F added a line, and the count of talks stays at one.
        Assert.Equal(4, talk.Log.Count);
        Assert.Equal(1, talk.Record.GetDialoguesCount("Warden", "Dialogue 0"));
        double before = GameTime.Now;
        // Two seconds would more than cover the one-second wait if game time were running.
        game.Run(2);
        Assert.False(waited);                       // a game-time wait stands still
        Assert.Equal(before, GameTime.Now);

        talk.Pick("Who are you?");
        // Rows 0 to 3 are the greeting, so the picked reply fills rows 4 and 5 and the answer rows
        // 6 and 7.
        Assert.Equal(new[] { "Drifter", "Who are you?" }, talk.LogTexts[4..6]);
        Assert.Equal(talk.Window.playerColor, talk.Log[4].color);
        Assert.Equal(talk.Window.playerTextColor, talk.Log[5].color);
        Assert.Equal("Warden", talk.LogTexts[6]);
        Assert.Equal("They call me the Warden. I keep this yard standing, more or less.", talk.LogTexts[7]);
        Assert.Equal(1, talk.LogTexts.Count(t => t.EndsWith("?")));   // only the picked reply was logged
        Assert.Equal(new[] { "Got any work for me?", "Never mind. Bye." }, talk.ReplyTexts);

        talk.Pick("Never mind. Bye.");
        game.Step();
        Assert.False(talk.Window.IsVisible);
        Assert.Empty(talk.Log);
        // Counts all children and not just labels, so left-over spacers would fail it too.
        Assert.Equal(0, talk.Window.variantPanel!.Transform.ChildCount);
        Assert.Equal(1, GameTime.Scale);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.True(ui.IsVisible);
        Assert.Null(talk.Warden.RuntimeStateMachine);
        // Once the scale is back at 1, 1.1 seconds are enough for the whole wait, however little
        // of it had passed before the talk.
        game.Run(1.1);
        Assert.True(waited);

        var entry = talk.Record.GetDialoguesInfoForNPC("Warden")!.GetInfo("Dialogue 0", false)!;
        Assert.Equal(1, entry.count);
        talk.Start();
        talk.Pick("Never mind. Bye.");
        Assert.Equal(2, talk.Record.GetDialoguesCount("Warden", "Dialogue 0"));
        // entry was fetched before the second talk, so finding two time stamps in it shows that
        // the record is extended in place and not replaced.
        Assert.Equal(2, entry.dialogueTimeStamps.Count);
        Assert.True(entry.dialogueTimeStamps[0] <= entry.dialogueTimeStamps[1]);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_toolbox_errand_is_taken_from_the_Warden_done_in_the_shed_and_reported_after_a_save_and_reload()
    {
        using var game = TestGame.Load("TestLevel1");
        var talk = new Talk(game);
        var quest = Assets.Load<QuestStateMachine>("Quests/ToolboxErrand")!;
        game.Run(1);
        Assert.True(game.Find("WardenErrand/ToolboxInShed").ActiveSelf);
        Assert.False(game.Find("WardenErrand/ToolboxByWarden").ActiveSelf);

        talk.Start();
        talk.Pick("Got any work for me?");
        // Searches the labels at any depth, unlike LogTexts, which sees direct children only.
        Assert.Contains("Green lid, red handle. You can't miss it.", talk.Window.contentPanel!.Object.GetAllInChildren<Label>().Select(l => l.Text));
        talk.Pick("I'll do it.");
        game.Step();
        Assert.False(talk.Window.IsVisible);
        Assert.True(talk.Quests.HasActiveQuest(quest));
        // Taking the errand moves him on to his next dialogue, which the later talk depends on.
        Assert.Equal("Dialogue 1", talk.Warden.Dialogue!.DialogueID);

        game.Player.TeleportTo(new Vector3(-15f, 0.07f, 12.5f), 0);   // inside the shed
        // The state is set by the running game and not by the teleport itself, so it is awaited,
        // for two seconds at most.
        Assert.True(game.RunUntil(() => talk.Quests.QuestStates.GetValueOrDefault("Quest 1") == "Found", 2));
        Assert.True(((BoolDatabaseVariable)talk.Quests.GetDatabase("TestLevel1")!["toolboxFound"]!).Value);
        // The toolbox changes places through two objects, one shown and the other hidden, so both
        // are checked.
        Assert.True(game.RunUntil(() => game.Find("WardenErrand/ToolboxByWarden").ActiveSelf, 1));
        Assert.False(game.Find("WardenErrand/ToolboxInShed").ActiveSelf);

        game.SaveAndReload().Step(2);
        talk = new Talk(game);
        Assert.Equal("Dialogue 1", talk.Warden.Dialogue!.DialogueID);
        // The dialogue is right two steps after the reload, while the quest state is given up to a
        // second to return to "Found".
        Assert.True(game.RunUntil(() => talk.Quests.QuestStates.GetValueOrDefault("Quest 1") == "Found", 1));
        Assert.Equal(1, talk.Record.GetDialoguesCount("Warden", "Dialogue 0"));

        talk.Start();
        Assert.Contains("That's the one! Thank you, friend.", talk.LogTexts);
        Assert.Equal(new[] { "Take care." }, talk.ReplyTexts);
        talk.Pick("Take care.");
        game.Step(2);
        Assert.True(talk.Quests.HasCompletedQuest(quest));
        Assert.Equal("Dialogue 2", talk.Warden.Dialogue!.DialogueID);
        // Reporting back counts under Dialogue 1; the talk that gave the errand was counted under
        // Dialogue 0 and came through the save.
        Assert.Equal(1, talk.Record.GetDialoguesCount("Warden", "Dialogue 1"));
        Assert.Empty(TestGame.Errors());
    }
}
