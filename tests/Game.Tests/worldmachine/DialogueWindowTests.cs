/*
 * Runs the dialogue windows built from the game's templates and checks their rows, sizes, colours
 * and visibility. DialogueWorld brings up the scene with its manager; a test then calls the
 * manager, a window or a graph step directly and reads the panels back as row names. Lines go to a
 * window's content panel and replies to its variant panel, and the delegate returned for a reply
 * moves it from the second to the first. The game time scale, the manager instance and the error
 * log are static, so each test starts with a world of its own.
 */
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.UI;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;
using EngineObject = Fallow.Engine.Scene.EngineObject;

namespace Fallow.Game.Tests.worldmachine;

/// The dialogue windows made from the shipped templates: routing by exact kinds, rows and spacers, replies,
/// game time while the main window shows, the visibility steps and the manager's own life.
public class DialogueWindowTests
{
    /// <summary>
    /// Makes a statement outside any group, with English text alone. The declared type stays
    /// DialogueTextStatement even for a picture, so the routing under test has to go by the
    /// run-time kind.
    /// </summary>
    static DialogueTextStatement Text(string en, bool picture = false)
    {
        var s = picture ? new ImageAndTextDialogueStatement() : new DialogueTextStatement();
        s.SetLocalization(en, Language.English);
        return s;
    }

    [Fact]
    public void Windows_are_handed_out_and_lines_routed_by_their_exact_kinds()
    {
        using var world = new DialogueWorld();
        var manager = world.Manager!;
        Assert.IsType<MessageWindow>(manager.GetDialogueWindow(typeof(MessageWindow)));   // never the main window, a kind of message window
        Assert.IsType<RadioWindow>(manager.GetDialogueWindow<RadioWindow>());
        // No window is exactly of the base kind, and an exact match is required, so derived
        // windows are not handed out for it.
        Assert.Null(manager.GetDialogueWindow(typeof(DialogueWindow)));
        var second = Assets.Load<Template>("UI/Dialogue/MessageWindow")!.Instantiate().Get<MessageWindow>()!;
        Assert.NotSame(second, manager.GetDialogueWindow(typeof(MessageWindow)));           // the first registered wins

        var log = world.Messages;
        log.IsVisible = true;
        // Each case gives the expected rows from top to bottom, closed by one spacer. A text
        // author has a row of its own above a text line, but with a picture it shares the
        // picture's row.
        var cases = new (DialogueTextStatement? Author, DialogueTextStatement Line, string[] Rows)[]
        {
            (null, Text("alone"), new[] { "alone", "(space)" }),
            (Text("Warden"), Text("with author"), new[] { "Warden", "with author", "(space)" }),
            (null, Text("picture", picture: true), new[] { "(picture)", "(space)" }),
            (Text("Warden"), Text("picture with author", picture: true), new[] { "(picture)", "(space)" }),
            (Text("Warden", picture: true), Text("picture by a picture", picture: true), Array.Empty<string>()),   // no method takes that pair
        };
        foreach (var (author, line, rows) in cases)
        {
            log.Clear();
            manager.ShowStatement(author, line, log);
            Assert.Equal(rows, DialogueWorld.Rows(log.contentPanel));
            var panel = log.contentPanel!;
            float sum = 0;
            foreach (var child in panel.Transform.Children) sum += child.Object.Get<DialogueStatementSizeProvider>()!.Height;
            // The margins are added once for the whole panel, not per row, and an empty panel is 0
            // high with no margins at all.
            Assert.Equal(rows.Length == 0 ? 0 : sum + log.panelMargins, panel.Rect.Height, 3);   // rows plus margins
        }
        // The pair that no method takes is dropped without an error line.
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void The_main_window_holds_game_time_while_shown_and_gives_back_the_scale_it_found()
    {
        using var world = new DialogueWorld();
        var main = world.Main;
        int shows = 0, hides = 0;
        main.onShow.AddListener(() => shows++);
        main.onHide.AddListener(() => hides++);
        main.IsVisible = false;                                              // already hidden: nothing happens
        Assert.Equal((0, 0, 1f), (shows, hides, GameTime.Scale));

        // A scale other than 1 tells giving back the found value apart from merely resetting to
        // normal speed.
        GameTime.Scale = 0.5f;
        main.IsVisible = true;
        Assert.Equal(0, GameTime.Scale);
        Assert.Equal(0.5f, main.timeScale);
        Assert.True(main.Get<Canvas>()!.Enabled);
        main.IsVisible = false;
        Assert.Equal(0.5f, GameTime.Scale);
        Assert.False(main.Get<Canvas>()!.Enabled);

        main.IsVisible = true;
        EngineObject.DestroyNow(main.Object);                               // gone while shown: the pause goes with it
        Assert.Equal(0.5f, GameTime.Scale);
        // Two shows but one hide: destroying the window restores the time scale without raising
        // onHide.
        Assert.Equal((2, 1), (shows, hides));
    }

    [Fact]
    public void A_picked_reply_joins_the_log_as_the_players_line_and_the_last_one_gone_empties_the_panel()
    {
        using var world = new DialogueWorld();
        var main = world.Main;
        main.IsVisible = true;
        var player = Text("Drifter");
        // ToList makes the three replies appear now; left lazy, the query would add no rows before
        // the checks below. Each call returns the delegate that takes that reply's answer.
        var answers = new[] { Text("Yes"), Text("No"), Text("Maybe") }.Select(r => main.ShowTextVariant(player, r, null)).ToList();
        Assert.Equal(new[] { "Yes", "(space)", "No", "(space)", "Maybe", "(space)" }, DialogueWorld.Rows(main.variantPanel));
        Assert.Equal(3, main.variantsCount);

        answers[0](false);
        Assert.Empty(DialogueWorld.Rows(main.contentPanel));                 // not chosen: nothing logged
        // A chosen reply leaves the variant panel and is logged as the player's name, its text and
        // a spacer.
        answers[1](true);
        Assert.Equal(new[] { "Drifter", "No", "(space)" }, DialogueWorld.Rows(main.contentPanel));
        var log = main.contentPanel!.Transform;
        Assert.Equal(main.playerColor, log.GetChild(0).Object.Get<Label>()!.color);
        Assert.Equal(main.playerTextColor, log.GetChild(1).Object.Get<Label>()!.color);
        // An answered reply takes its own row away but leaves its spacer while another reply is
        // still open: two spacers remain from "Yes" and "No".
        Assert.Equal(new[] { "(space)", "(space)", "Maybe", "(space)" }, DialogueWorld.Rows(main.variantPanel));
        answers[2](false);
        Assert.Empty(DialogueWorld.Rows(main.variantPanel));                 // spacers too
        Assert.Equal(0, main.variantPanel!.Rect.Height);
        // The log holds three rows from "No" and must still hold three, so answering true twice
        // cannot log a reply again.
        answers[2](true);                                                    // a second answer finds its row gone
        Assert.Equal(3, DialogueWorld.Rows(main.contentPanel).Length);
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void A_line_beside_its_picture_wraps_at_the_width_left_beside_the_picture()
    {
        using var world = new DialogueWorld();
        var main = world.Main;
        main.IsVisible = true;
        main.ShowImageAndTextStatement((ImageAndTextDialogueStatement)Text("Green lid, red handle. You can't miss it. It sits on the shelf by the door, under a sack of nails.", picture: true));
        // Frames are run before measuring, so that the layout has been worked out when the sizes
        // are read.
        world.Host.Run(3);
        var row = RectTransform.Of(main.contentPanel!.Transform.GetChild(0).Object);
        // The template's parts are found by their tags; First throws if a tag is renamed there.
        var label = row.Object.GetAllInChildren<Label>().First(l => l.Object.Tag == "Text");
        var picture = row.Object.GetAllInChildren<Image>().First(i => i.Object.Tag == "Image");
        float panel = main.contentPanel!.Rect.Width;
        // the row spans the log less its shift, and the text takes what the picture leaves of it
        Assert.True(row.Rect.Width >= panel - main.textShift - 20, $"row {row.Rect.Width} wide in a panel of {panel}");
        // Corner 0 gives the label's left edge and corner 2 the picture's right edge.
        Assert.True(label.Rect.GetWorldCorners()[0].X >= picture.Rect.GetWorldCorners()[2].X, "the text runs under the picture");
        Assert.True(label.Rect.Rect.Width > panel / 2, $"the text is {label.Rect.Rect.Width} wide beside the picture");
        // Text squeezed into too narrow a column would break into more than three lines.
        Assert.InRange(label.Layout.Lines.Count, 1, 3);
        Assert.True(row.Rect.Height >= label.PreferredHeight, "the row is lower than its text");
    }

    [Fact]
    public void The_visibility_steps_show_and_hide_the_graphs_window_kind_and_say_what_is_missing()
    {
        using var world = new DialogueWorld();
        var g = new GraphBuilder("Windows");
        var kind = g.Variable<DialogueWindowTypeReferenceVariable>("Window");
        // The steps take the window kind from this variable of their graph, so neither is told
        // which window to act on.
        kind.Reference.Type = typeof(RadioWindow);
        var show = g.Graph.CreateStateMachineObject<ShowWindowAction>()!;
        var change = g.Graph.CreateStateMachineObject<ChangeWindowVisibilityState>()!;
        var radio = world.Manager!.GetDialogueWindow<RadioWindow>()!;
        show.OnEnter(null);
        Assert.True(radio.IsVisible);
        change.OnEnter(null);                                                // without setVisible: hidden
        Assert.False(radio.IsVisible);
        kind.Reference.Type = typeof(DialogueWindow);                        // refused: the base is no window kind
        Assert.Equal(new[] { "Type is not allowed to be stored here" }, WorldMachineHost.Errors());

        Log.Clear();
        // This graph has no window variable, which is a different error from naming a kind that
        // has no window in the scene.
        var bare = new GraphBuilder("No window kind").Graph.CreateStateMachineObject<HideWindowAction>()!;
        bare.OnEnter(null);
        WindowHelher.ChangeState(true, typeof(SpyWindow));
        Assert.Equal(new[] { "No window type to show", "No window of type SpyWindow are presented in the scene" }, WorldMachineHost.Errors());
    }

    [Fact]
    public void The_first_manager_keeps_itself_and_its_windows_a_later_one_makes_none_and_leaving_the_game_ends_them()
    {
        using var world = new DialogueWorld();
        // A copy of the list, because the manager empties its own when the game is left.
        var windows = world.Manager!.dialogueWindows.ToList();
        Assert.Equal(3, windows.Count);
        Assert.True(world.Manager.Object.Scene.IsKeptScene);
        Assert.All(windows, w => Assert.True(w.Object.Scene.IsKeptScene));

        // The second manager gets a frame to start up, and the window count must still be three
        // afterwards.
        var later = Assets.Load<Template>("UI/Dialogue/DialogueWindows")!.Instantiate().Get<DialogueWindowsManager>()!;
        world.Host.Step();
        Assert.Empty(later.dialogueWindows);
        Assert.Same(world.Manager, DialogueWindowsManager.Instance);
        Assert.Equal(3, EngineObject.FindAll<DialogueWindow>().Count);

        EventManager.Instance.SendOnGameExit();
        world.Host.Step();
        // Inactive objects are counted too, so windows that were merely hidden would fail here.
        Assert.Empty(EngineObject.FindAll<DialogueWindow>(includeInactive: true));
        Assert.Empty(world.Manager.dialogueWindows);
        // With the list emptied, a late request ends in an error line instead of reaching a
        // destroyed window.
        WindowHelher.ChangeState(true, typeof(MainDialogueWindow));
        Assert.Equal(new[] { "No window of type MainDialogueWindow are presented in the scene" }, WorldMachineHost.Errors());
    }
}
