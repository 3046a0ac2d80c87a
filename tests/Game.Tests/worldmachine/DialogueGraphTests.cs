/*
 * Drives dialogue graphs from their statements up to the window that shows them. A test builds a
 * graph, through the state machine's creation calls or with DialogueBuilder, and world.Run hands
 * back the copy that runs; ticking that copy enters nodes, shows lines and offers replies.
 * SpyWindow and TextRepliesWindow take the place of real windows, so the assertions read recorded
 * lines, offers and answers. The error log and the current language are static, so each test opens
 * its own DialogueWorld first and compares the whole error list.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// Statements and their languages, dialogue graphs, their line and reply steps and the finish step.
public class DialogueGraphTests
{
    /// <summary>
    /// Turns each pair into "Language=text", with "-" for a null string, so one array comparison
    /// covers the languages, their order and their values. An empty string would read "English="
    /// and stays distinct from a missing one.
    /// </summary>
    static string?[] Texts(DialogueTextStatement s) => s.Pairs.Select(p => p!.Language + "=" + (p.LocalizedString ?? "-")).ToArray();

    [Fact]
    public void A_statement_carries_exactly_its_groups_languages_sorted_and_shows_only_the_current_one()
    {
        using var world = new DialogueWorld(windows: false);
        var graph = StateMachine.CreateStateMachine<DialogueStateMachine>("Talk");
        var root = graph.VariablesGroup!;
        Assert.Null(root.CreateSubObject<VariablesGroup>());                 // the dialogue's root takes no plain group
        var group = root.CreateSubObject<DialogueStatementsGroup>()!;
        var first = group.CreateSubObject<DialogueTextStatement>()!;
        var second = group.CreateSubObject<ImageAndTextDialogueStatement>()!;
        Assert.Equal(new[] { "English=-", "Russian=-" }, Texts(first));
        first.SetLocalization("Hello", Language.English);
        first.SetLocalization("Привет", Language.Russian);

        // The group owns the set of languages and passes a change to both its statements: texts
        // already set survive, and the new pair goes in at its sorted place with a null text.
        group.AddLanguage(Language.Portuguese);
        Assert.Equal(new[] { "English=Hello", "Portuguese=-", "Russian=Привет" }, Texts(first));
        Assert.Equal(new[] { "English=-", "Portuguese=-", "Russian=-" }, Texts(second));
        group.AddLanguage(Language.Portuguese);
        Assert.Equal(3, first.Pairs.Count);
        // Removing a language drops its pair together with the text, which is why Russian has
        // nothing to show further down until it is set again.
        group.RemoveLanguage(Language.Russian);
        Assert.Equal(new[] { "English=Hello", "Portuguese=-" }, Texts(first));

        LocalizationManager.CurrentLanguage = Language.Russian;
        Assert.Null(first.Localized);                                        // no fallback to English
        first.SetLocalization("Привет", Language.Russian);                   // appended, unsorted
        Assert.Equal("Привет", first.Localized);
        Assert.Equal("Russian=Привет", Texts(first)[^1]);
        LocalizationManager.CurrentLanguage = Language.English;
        Assert.Equal("Hello", first.Localized);
        // The refused plain group is the one error; adding a language twice and reading a missing
        // one log nothing.
        Assert.Equal(new[] { "VariablesGroup can't be added to group DialogueSystemVariablesGroup" }, WorldMachineHost.Errors());
    }

    [Fact]
    public void A_new_dialogue_takes_the_lowest_free_id_and_its_copies_have_authors_of_their_own()
    {
        using var world = new DialogueWorld(windows: false);
        using var files = new TempAssets();
        // The ids in use come from graph files in the assets folder, so both files must be there
        // before the new graph is created. They hold 0 and 1, which leaves 2 as the lowest free
        // number.
        files.WriteGraph("Dialogues/A", new DialogueBuilder("A", "Dialogue 0").Graph);
        files.WriteGraph("Dialogues/B", new DialogueBuilder("B", "Dialogue 1").Graph);
        var graph = StateMachine.CreateStateMachine<DialogueStateMachine>("New");
        Assert.Equal("Dialogue 2", graph.DialogueID);
        Assert.Equal("Default statement author", graph.DefaultStatementAuthor!.VariableName);

        graph.Collect();                                                     // the authors are never cleaned up
        Assert.True(graph.DefaultStatementAuthor && graph.DefaultVariantAuthor);
        var copy = world.Run(graph, null);
        // The name goes to the copy's author alone. If both graphs shared the object, a run would
        // rename the speaker in the source graph too.
        copy.DefaultStatementAuthor!.SetLocalization("Warden", Language.English);
        Assert.NotSame(graph.DefaultStatementAuthor, copy.DefaultStatementAuthor);
        Assert.Null(graph.DefaultStatementAuthor!.Localized);
        Assert.Equal("Dialogue 2", copy.DialogueID);

        // Write, read, write must give the same text. With 0 and 1 on file a newly assigned id
        // would not be 5, so the id below shows that reading keeps the stored one.
        var text = GraphFormat.Write(new DialogueBuilder("C", "Dialogue 5").Graph);
        var read = (DialogueStateMachine)GraphFormat.Read(text)!;
        Assert.Equal(text, GraphFormat.Write(read));
        Assert.Equal("Dialogue 5", read.DialogueID);
        Assert.Empty(WorldMachineHost.Errors());
    }

    /// "Hi" with three replies: "One" to One, "Two" to Two (behind a condition the test switches), "Three" to
    /// the finish.
    sealed class ThreeReplies
    {
        public readonly DialogueBuilder Dialogue = new("Three", "Dialogue 9");
        public readonly BoolVariable Open;
        public ThreeReplies()
        {
            var d = Dialogue;
            Open = d.Steps.Bool("Open", true);
            // After the line's name come its English, Russian and Portuguese texts; the tests run
            // in English, so "went two" is what a window gets.
            var start = d.Node("Start").Says(d.Line("Hi", "Hi", "Привет", "Oi"));
            start.Reply(d.Line("One", "One", "Один", "Um"), d.Node("One").Says(d.Line("Went one", "went one", "-", "-")));
            // The condition lands on the transition of the reply just added, so it holds back
            // "Two" and leaves the other replies free.
            start.Reply(d.Line("Two", "Two", "Два", "Dois"), d.Node("Two").Says(d.Line("Went two", "went two", "-", "-")))
                .When<ProbeCondition>(c => c.label = "two open");
            start.Reply(d.Line("Three", "Three", "Три", "Três"), d.Node("End").Do<FinishDialogue>());
        }
        public ProbeCondition Gate => Dialogue.Graph.FindAll<ProbeCondition>().Single();
    }

    [Fact]
    public void Replies_are_offered_on_entry_and_the_picked_one_leads_on_once_its_transition_holds()
    {
        using var world = new DialogueWorld(windows: false);
        new SceneObject("Manager").Add<DialogueWindowsManager>();
        var spy = new SceneObject("Spy").Add<SpyWindow>();
        var three = new ThreeReplies();
        var copy = world.Run(three.Dialogue.Graph, spy);
        copy.Tick();
        Assert.Equal(new[] { "One", "Two", "Three" }, spy.Offered.Select(o => ((DialogueTextStatement)o.Reply).Localized));
        Assert.Equal(new[] { ": Hi" }, spy.Shown);                           // the speaker is named by the character

        // The condition is looked up in the copy, since that is the graph being ticked.
        copy.FindAll<ProbeCondition>().Single().answer = false;
        spy.Pick("Two");
        copy.Tick();
        copy.Tick();
        Assert.Empty(spy.Answers);                                           // the picked exit can't be taken yet

        // There is no second pick: the choice made while the condition failed is remembered, and
        // the next tick acts on it.
        copy.FindAll<ProbeCondition>().Single().answer = true;
        copy.Tick();
        // Each offered reply gets its answer, in the order of offering, and true goes to the
        // picked one; a window uses this to tidy up its rows.
        Assert.Equal(new[] { "One False", "Two True", "Three False" }, spy.Answers);
        Assert.Equal(": went two", spy.Shown[^1]);
        Assert.Equal("Two", copy.GetStateMachineObject<DialogueLayer>()!.CurrentNode!.NodeName);
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void Lines_skip_empty_entries_replies_take_base_kinds_and_the_finish_needs_a_selected_window()
    {
        using var world = new DialogueWorld(windows: false);
        var d = new DialogueBuilder("Kinds", "Dialogue 8");
        var picture = d.Picture("Picture", null, "picture", "-", "-");
        var a = d.Line("A", "a", "-", "-");
        var b = d.Line("B", "b", "-", "-");
        var start = d.Node("Start").Says(null, a, null, picture, b);
        // The same picture serves as a line and as a reply, so the two ways of matching can be
        // compared on one statement: it is skipped as a line and offered as a reply.
        start.Reply(picture, d.Node("End").Do<FinishDialogue>());

        // no windows manager in the scene: every dialogue step says so
        var copy = world.Run(d.Graph, null);
        // Start holds three real lines and one reply yet logs two errors, so a missing manager is
        // not reported line by line.
        copy.Tick();
        Assert.Equal(new[] { "No dialogue system windows manager on the scene", "No dialogue system windows manager on the scene" }, WorldMachineHost.Errors());

        Log.Clear();
        var manager = new SceneObject("Manager").Add<DialogueWindowsManager>();
        var spy = new SceneObject("Spy").Add<SpyWindow>();
        copy = world.Run(d.Graph, spy);
        copy.Tick();
        Assert.Equal(new[] { ": a", ": b" }, spy.Shown);                     // the picture needs a line method of its exact kind
        Assert.Single(spy.Offered);                                          // the reply method takes any statement
        // Picking leads to End, whose finish step hides and clears the window within the same
        // tick.
        spy.Pick("picture");
        copy.Tick();
        Assert.False(spy.IsVisible);
        Assert.Equal("(clear)", spy.Shown[^1]);

        // a finish with no selected window does nothing
        var orphan = world.Run(d.Graph, null);
        // A run without a window has no reply to pick, so the layer is put at End by hand and the
        // step is called directly.
        orphan.GetStateMachineObject<DialogueLayer>()!.CurrentNode = orphan.FindAll<ActionNode>().Single(n => n.NodeName == "End");
        orphan.FindAll<FinishDialogue>().Single().OnEnter(null);
        Assert.Empty(WorldMachineHost.Errors());
        Assert.True(manager);
    }

    /// A window whose first reply method takes a wrong callback; the second one fits.
    public class TextRepliesWindow : DialogueWindow
    {
        public int offered;
        /// <summary>
        /// Each property must hand out the same hook on every read, or a listener added through one
        /// read would be lost to the next.
        /// </summary>
        readonly Hook show = new(), hide = new();
        public override Hook OnShow => show;
        public override Hook OnHide => hide;
        public override bool IsVisible { get; set; }
        public override void Clear() { }

        /// <summary>
        /// Both statement kinds fit the reply used below, so the callback taking an int is what
        /// rules this method out.
        /// </summary>
        [ShowVariantMethod]
        public Action<bool> Wrong(DialogueTextStatement author, DialogueTextStatement reply, Action<int> pick) => _ => { };

        /// <summary>
        /// System.Action is written in full because the imported world machine namespace has an
        /// Action type of its own. The returned delegate is the one that later receives the reply's
        /// answer.
        /// </summary>
        [ShowVariantMethod]
        public Action<bool> Right(DialogueStatement author, DialogueStatement reply, System.Action pick) { offered++; return _ => { }; }
    }

    [Fact]
    public void A_marked_reply_method_that_takes_other_kinds_is_reported_and_the_search_goes_on()
    {
        using var world = new DialogueWorld(windows: false);
        new SceneObject("Manager").Add<DialogueWindowsManager>();
        var window = new SceneObject("Window").Add<TextRepliesWindow>();
        var d = new DialogueBuilder("Wrong", "Dialogue 7");
        d.Node("Start").Reply(d.Line("Yes", "yes", "-", "-"), d.Node("End"));
        world.Run(d.Graph, window).Tick();
        Assert.Equal(1, window.offered);                                    // the search went on to the next method
        // The texts are compared letter for letter: the doubled name is the author's kind and the
        // reply's kind run together without a space.
        Assert.Equal(new[]
        {
            "No matching display method for statement variant of type DialogueTextStatementDialogueTextStatement in window of typeTextRepliesWindow",
            "Not found matching method for dialogue statement",
        }, WorldMachineHost.Errors());

        Log.Clear();
        var exit = d.Graph.FindAll<DialogueNodeExit>().First();
        // An exit holds a single action and this one already has its own, so the request gives
        // null and an error, and replaces nothing.
        Assert.Null(exit.CreateAction(typeof(FinishDialogue)));
        Assert.Equal(new[] { "Can't add action to dialogue exit" }, WorldMachineHost.Errors());
        Assert.NotNull(exit.Action);                                        // the one it had stays
    }
}
