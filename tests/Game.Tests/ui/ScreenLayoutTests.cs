/*
 * Loads whole levels, opens windows by key, click or direct call, and measures what the frame then
 * shows. Drawn turns the frame's draw list into canvas, object and bounds triples, while
 * ScreenRect reads an element's rectangle from its transform whether or not it draws. Checks of
 * what is visible rest on the first, checks of where an element sits on the second, and Overlap
 * compares either kind. The draw list and the managers reached through Instance are static state,
 * so a test steps the game after an input before it measures.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Drawing;
using Fallow.Game.Tests.inventory;
using Fallow.Game.Tests.world;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.Tests.ui;

/// What the interface draws where, read from the frame's draw list and the elements' screen rectangles: the
/// HUD's pieces of play stay off the windows, and no two pieces of a screen cover each other.
public class ScreenLayoutTests
{
    /// <summary>
    /// Ends in a slash because child paths are appended straight to it; the HUD object itself is
    /// found by trimming that slash off.
    /// </summary>
    const string Hud = "LevelServices/HUD/";

    /// <summary>
    /// Takes corner 0 as the minimum and corner 2 as the maximum, which describes the element only
    /// while it is not rotated.
    /// </summary>
    static UiRect ScreenRect(SceneObject o)
    {
        var c = RectTransform.Of(o).GetWorldCorners();
        return UiRect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: with a
    /// from 0 to 10 and b from 10 to 20 across, 10 &lt; 10 fails.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Walks up to the root and puts each parent's name in front, giving for example
    /// LevelServices/HUD/Hint; the result serves both for matching pieces and for failure messages.
    /// </summary>
    static string PathOf(SceneObject o)
    {
        var s = o.Name;
        for (var t = o.Transform.Parent; t != null; t = t.Parent) s = t.Object.Name + "/" + s;
        return s;
    }

    /// Every visible drawing of the frame (quads and texts that are not transparent): its batch's canvas, its
    /// element and its bounds on the screen.
    static List<(Canvas Canvas, SceneObject Source, UiRect Bounds)> Drawn()
    {
        var list = UiSystem.DrawList;
        var drawn = new List<(Canvas, SceneObject, UiRect)>();
        foreach (var batch in list.Batches)
        {
            // Other canvas modes are skipped, so that all the bounds returned are in overlay
            // canvas space and can be compared with each other.
            if (batch.Mode != CanvasMode.ScreenOverlay) continue;
            // A batch owns a contiguous range of the command list, and a command's Index points
            // into Quads or Runs depending on its Kind.
            for (int i = batch.FirstCommand; i < batch.FirstCommand + batch.CommandCount; i++)
            {
                var cmd = list.Commands[i];
                Vector2 min, max;
                if (cmd.Kind == UiCommandKind.Quad)
                {
                    var q = list.Quads[cmd.Index];
                    // A quad at or below 2% opacity counts as not drawn, so a faded-out picture
                    // neither covers anything nor proves that a piece is shown.
                    if (q.Color.A <= 0.02f) continue;
                    // The corners may come in any order or be turned, so the bounds are the
                    // extremes of all four; for a turned quad that box is larger than the picture.
                    min = Vector2.Min(Vector2.Min(q.A, q.B), Vector2.Min(q.C, q.D));
                    max = Vector2.Max(Vector2.Max(q.A, q.B), Vector2.Max(q.C, q.D));
                }
                else
                {
                    var run = list.Runs[cmd.Index];
                    if (run.Color.A <= 0.02f || run.GlyphCount == 0) continue;
                    // Starts from inverted extremes so that the first glyph sets both; the test
                    // for an empty run above ensures there is at least one glyph.
                    min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
                    for (int g = run.FirstGlyph; g < run.FirstGlyph + run.GlyphCount; g++)
                    {
                        var pen = list.Glyphs[g].Pen;
                        // The glyph's box is an estimate from its pen position, 0.6 of the text
                        // size wide and 0.8 high: size 20 gives 12 by 16. Bounds of texts are
                        // therefore approximate, and the run's matrix then carries them onto the
                        // canvas.
                        foreach (var corner in new[] { pen, pen + new Vector2(run.Size * 0.6f, run.Size * 0.8f) })
                        {
                            var p = Vector2.Transform(corner, run.ToCanvas);
                            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
                        }
                    }
                }
                drawn.Add((batch.Canvas, cmd.Source.Object, UiRect.FromMinMax(min, max)));
            }
        }
        return drawn;
    }

    /// What the HUD's own canvas draws over the windows' pictures, and which of its pieces of play draw at all.
    static (string[] OverWindows, string[] Pieces) HudOverWindows(TestGame game, params string[] windows)
    {
        // Lets the frame catch up with the input just given; without it the draw list could still
        // hold the state before the window opened.
        game.Step(2);
        var hud = game.Find(Hud.TrimEnd('/')).Get<Canvas>()!;
        var drawn = Drawn();
        var windowRoots = windows.Select(w => game.Find(Hud + w).Transform).ToList();
        // A window's area is made up of what it and its descendants really draw, on whichever
        // canvas, not of its own rectangle.
        var covered = drawn.Where(d => windowRoots.Any(w => d.Source.Transform == w || d.Source.Transform.IsChildOf(w))).Select(d => d.Bounds).ToList();
        // With no window drawn, nothing could lie over it and the callers' checks for emptiness
        // would pass without testing anything.
        Assert.NotEmpty(covered);
        // Only drawings batched on the HUD's own canvas can count as intruders or as pieces of
        // play; those of any other canvas are left out.
        var own = drawn.Where(d => d.Canvas == hud).ToList();
        var over = own.Where(d => covered.Any(c => Overlap(c, d.Bounds))).Select(d => PathOf(d.Source)).Distinct().ToArray();
        // The list may hold empty entries, which are dropped before their transforms are read.
        var pieces = UIManager.Instance!.gameplayPieces.Where(p => p != null).Select(p => p!.Transform).ToList();
        var shown = own.Where(d => pieces.Any(p => d.Source.Transform == p || d.Source.Transform.IsChildOf(p))).Select(d => PathOf(d.Source)).Distinct().ToArray();
        return (over, shown);
    }

    /// A window laid over another one that is open hides it wholly: its picture is opaque where they meet.
    static void AssertOpaqueOver(TestGame game, string top, string under)
    {
        var window = game.Find(Hud + top);
        var below = game.Find(Hud + under).Transform;
        var area = ScreenRect(window);
        // Makes sure that the lower window does draw inside the upper one's area; otherwise the
        // opacity checked next would prove nothing.
        Assert.Contains(Drawn(), d => (d.Source.Transform == below || d.Source.Transform.IsChildOf(below)) && Overlap(d.Bounds, area));
        Assert.Equal(1f, window.Get<Image>()!.color.A);
    }

    /// <summary>
    /// Run before a window opens and again after it closes, so that finding no pieces in between
    /// means they were hidden and not missing from the level. Paths are matched by a part, which
    /// lets a child of the piece count for it.
    /// </summary>
    static void AssertPiecesDrawn(TestGame game)
    {
        game.Step(2);
        var hud = game.Find(Hud.TrimEnd('/')).Get<Canvas>()!;
        var drawn = Drawn().Where(d => d.Canvas == hud).Select(d => PathOf(d.Source)).ToList();
        foreach (var piece in new[] { "HUD/Hint", "HUD/PalmtopButton", "HUD/Bars/Health", "HUD/Overlays/Compass" })
            Assert.Contains(drawn, p => p.Contains(piece));
    }

    [Theory]
    [InlineData("inventory")]
    [InlineData("container")]
    [InlineData("inspector")]
    public void While_a_window_is_open_the_HUD_pieces_of_play_are_hidden_and_come_back_when_it_closes(string window)
    {
        using var game = InventoryLevel.Open(settle: 0.25);
        AssertPiecesDrawn(game);
        string[] panels;
        switch (window)
        {
            case "inventory":
                game.Press(Key.I).Step(3);
                panels = new[] { "Inventory", "Equipment" };
                break;
            case "container":
                InventoryLevel.OpenCrate(game);
                game.Step();
                Assert.True(DropBag.IsOpen, "F did not open the crate");
                panels = new[] { "Inventory", "ContainerPanel" };
                break;
            default:
                game.Press(Key.I).Step(3);
                // The inspector is reached through the inventory: the properties window is given
                // the first item, and its Inspect call then opens the inspector.
                UIManager.Instance!.ShowPropertiesWindow(Inventory.Instance!.GetIcons(false).First().Item, null);
                EngineObject.FindFirst<ItemProperties>()!.Inspect();
                panels = new[] { "ItemInspector" };
                break;
        }
        var (over, pieces) = HudOverWindows(game, panels);
        Assert.Empty(over);
        Assert.Empty(pieces);
        // The container case alone has a panel that lies over the equipment window, so it must
        // also hide what it overlaps.
        if (window == "container") AssertOpaqueOver(game, "ContainerPanel/Panel", "Equipment");

        game.Press(Key.Escape).Step(2);
        // The inspector was opened from the open inventory, so a second Escape is sent before
        // WindowOpen has to be false.
        if (window == "inspector") game.Press(Key.Escape).Step(2);
        Assert.False(UIManager.Instance!.WindowOpen);
        AssertPiecesDrawn(game);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_trade_windows_opened_from_the_conversation_show_neither_the_HUD_nor_the_conversation_window()
    {
        using var game = InventoryLevel.Open(settle: 0.5);
        InventoryLevel.TalkToTrader(game);
        var dialogue = DialogueWindowsManager.Instance!.GetDialogueWindow<MainDialogueWindow>()!;
        Assert.True(dialogue.IsVisible, "F did not start the conversation");
        // Clicks the button on the screen instead of calling its handler, so the button must also
        // be reachable in the conversation window.
        game.Click(dialogue.Object.GetInChildren<StartTradingButton>(true)!.Object).Step(2);
        Assert.True(UIManager.Instance!.ShopActive);

        var (over, pieces) = HudOverWindows(game, "Trade/Buy", "Trade/Sell");
        Assert.Empty(over);
        Assert.Empty(pieces);
        AssertOpaqueOver(game, "Trade/Buy", "Equipment");
        var conversation = dialogue.Transform;
        // The conversation is looked for among the drawings, since its object may still exist
        // while the trade goes on.
        Assert.DoesNotContain(Drawn(), d => d.Source.Transform == conversation || d.Source.Transform.IsChildOf(conversation));
    }

    [Fact]
    public void The_HUD_hint_is_one_line_and_the_meter_icons_stay_clear_of_the_palmtop_button_and_the_bars()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        var hint = game.Find(Hud + "Hint").Get<Label>()!;
        Assert.Single(hint.Layout.Lines);
        var palmtop = ScreenRect(game.Find(Hud + "PalmtopButton"));
        var strip = ScreenRect(game.Find(Hud + "Overlays/Compass"));
        // Measures the drawn text, not the label's rectangle, which may be wider than its words.
        // Single also fails if the label draws nothing or draws more than once.
        var hintText = Drawn().Where(d => d.Source == hint.Object).Select(d => d.Bounds).Single();
        Assert.True(hintText.XMax < palmtop.X, $"the hint runs to {hintText.XMax}, under the palmtop button at {palmtop.X}");
        Assert.False(Overlap(hintText, strip), $"the hint {hintText} runs over the compass strip {strip}");

        // A hungry, thirsty, bleeding, poisoned and irradiated player sees every meter icon, none on a button.
        var others = new[] { "PalmtopButton", "TopBar/OpenOptions", "Devices/Watch", "Overlays/Compass" }.Select(p => (p, ScreenRect(game.Find(Hud + p)))).ToList();
        // The icons are measured by their transforms, so they are checked without drawing and the
        // player need not be put into each of these states.
        foreach (var icon in game.Find(Hud + "Status").Transform.Children)
        {
            var r = ScreenRect(icon.Object);
            foreach (var (name, other) in others) Assert.False(Overlap(r, other), $"{icon.Object.Name} {r} covers {name} {other}");
        }
    }

    [Fact]
    public void On_a_touch_screen_the_bars_leave_the_walk_button_free_and_the_hide_button_shows_only_with_a_weapon_in_hand()
    {
        using var game = TestGame.LoadTouch("TestLevel1");
        game.Step(3);
        var walk = ScreenRect(game.Find(Hud + "TouchHUD/WalkRun"));
        foreach (var bar in new[] { "Bars/Health", "Bars/Pulse" })
            Assert.False(Overlap(walk, ScreenRect(game.Find(Hud + bar))), $"{bar} covers the walk/run button");
        var hide = game.Find(Hud + "TouchHUD/WeaponSelector/Hide");
        Assert.Null(game.Player.Object.UsedWeapon);
        Assert.False(hide.ActiveInHierarchy);                                // an empty square beside "Weapons" no more

        // Equipping the rifle only makes it available; the key press below brings it into the
        // hands, which the test waits up to three seconds for.
        var rifle = Inventory.Instance!.GetIcons(false).First(i => i.Item is WeaponItem);
        ItemActions.Equip(rifle, WearTypes.None);
        game.Press(Key.Digit2);
        Assert.True(game.RunUntil(() => game.Player.Object.UsedWeapon != null && hide.ActiveInHierarchy, 3), "no hide button with the rifle in hand");
        Assert.NotEqual("", hide.GetInChildren<Label>()!.Text);
    }

    /// How far white text stands out on a colour: the ratio of their relative luminances (4.5 reads well).
    static float WhiteContrast(Color c)
    {
        // Undoes the sRGB curve, linear near black and a power above it, because luminance may
        // only be summed from linear values.
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float l = 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        // White has luminance 1, so the numerator is 1 + 0.05. Black gives 1.05 / 0.05 = 21 and
        // white on white gives 1; a ratio of 4.5 needs a luminance of at most about 0.183.
        return 1.05f / (l + 0.05f);
    }

    [Fact]
    public void The_palmtop_tabs_cover_no_page_and_the_save_slots_are_dark_enough_for_their_white_labels()
    {
        using var game = Travel.Ready();
        // Saving before the palmtop opens gives the last checks one filled slot to compare with an
        // empty one.
        ApplicationManager.Instance!.SaveGame(2);
        game.Press(Key.Tab);
        Assert.True(game.RunUntil(() => Palmtop.Current != null, 2), "Tab did not open the palmtop");
        game.Step(2);
        // The tabs' rectangles are taken once and used for every page below, which relies on the
        // tabs staying in place when the page changes.
        var tabs = EngineObject.FindAll<OpenPageButton>().Select(b => (b.PageName, Rect: ScreenRect(b.Object))).ToList();
        Assert.Contains(tabs, t => t.PageName == "Recipes");
        foreach (var tab in tabs)
        {
            // The button is looked up afresh by page name on each turn, since only names and
            // rectangles were kept.
            EngineObject.FindAll<OpenPageButton>().First(b => b.PageName == tab.PageName).Button!.Press();
            game.Step(2);
            var page = EngineObject.FindAll<PalmtopPage>().First(p => p.pageName == tab.PageName).Transform;
            var drawn = Drawn().Where(d => d.Source.Transform == page || d.Source.Transform.IsChildOf(page)).ToList();
            // A page that drew nothing would pass the overlap checks below without being tested.
            Assert.NotEmpty(drawn);
            foreach (var d in drawn)
                foreach (var other in tabs)
                    Assert.False(Overlap(d.Bounds, other.Rect), $"the {other.PageName} tab covers {PathOf(d.Source)} of the {tab.PageName} page");
        }

        var window = EngineObject.FindFirst<SaveLoadWindow>()!;
        EngineObject.FindAll<OpenPageButton>().First(b => b.PageName == "Save").Button!.Press();
        game.Step(2);
        // The position in saveButtons is the slot number: index 2 is the slot saved above and
        // index 1 one left empty.
        var colours = window.saveButtons.Select(b => b.Object.Get<Image>()!.color).ToList();
        foreach (var c in colours) Assert.True(WhiteContrast(c) >= 4.5f, $"a slot of colour {c} leaves its white label unreadable");
        Assert.True(colours[2].G > colours[2].R, "a slot with a save is not green");      // slot 2 holds a save
        Assert.True(colours[1].R > colours[1].G, "an empty slot is not red");
    }

    [Fact]
    public void The_main_menus_slot_window_is_opaque_and_clear_of_the_title()
    {
        using var game = TestGame.Load("MainMenu");
        game.Step(2);
        game.Find("MainMenu/Menu/Load").Get<Button>()!.Press();
        game.Step(2);
        var window = game.Find("MainMenu/Menu/SlotWindow");
        Assert.True(window.ActiveInHierarchy);
        Assert.Equal(1f, window.Get<Image>()!.color.A);
        Assert.False(Overlap(ScreenRect(window), ScreenRect(game.Find("MainMenu/Menu/Title"))), "the title runs into the slot window");
        // the menu's buttons lie wholly under it, so none shows
        foreach (var name in new[] { "NewGame", "Continue", "Load", "Quit" })
        {
            // Edges may coincide, as the comparisons are inclusive. Lying inside hides a button
            // only together with the full opacity checked above.
            var b = ScreenRect(game.Find("MainMenu/Menu/" + name));
            var w = ScreenRect(window);
            Assert.True(b.X >= w.X && b.XMax <= w.XMax && b.Y >= w.Y && b.YMax <= w.YMax, $"{name} shows beside the slot window");
        }
    }

    [Fact]
    public void The_console_has_its_label_and_prompt_and_shows_its_results_on_its_own_panel()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(5);
        // With no window open, Escape brings up the options, where the console lives.
        game.Press(Key.Escape).Step(2);
        const string console = Hud + "Options/Console/";
        var field = game.Find(console + "Field").Get<InputField>()!;
        Assert.Equal("Console", game.Find(console + "Title").Get<Label>()!.Text);
        Assert.Equal(">", game.Find(console + "Field/Prompt").Get<Label>()!.Text);
        Assert.NotEqual("", ((Label)field.placeholder!).Text);
        var panel = ScreenRect(game.Find(console + "Panel"));
        var box = ScreenRect(game.Find(Hud + "Options/Box"));
        Assert.False(Overlap(panel, box), "the console's panel runs under the options box");
        // The result lines belong to the CheatManager on the same object as the input field; each
        // must lie inside the panel, edges included.
        foreach (var result in field.Object.Get<CheatManager>()!.resultFields)
        {
            var r = ScreenRect(result.Object);
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, $"{result.Object.Name} {r} lies off the console's panel {panel}");
        }
    }
}
