/*
 * Checks how the placement of the HUD's touch controls is stored, read back and edited by
 * dragging. Records belong to buttons by their index in gameButton, so the order of that list is
 * part of the stored format. The first class saves and loads on the real level and on Stage, a
 * small HUD made in code, and feeds it short, long and broken layouts. The second class drags
 * buttons in edit mode and checks when the result is stored. Reloading the settings before a load
 * makes the values come from the file.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.ui;

/// The player's layout of the HUD controls, saved in and read back from the settings file.
public class HudLayoutTests
{
    [Fact]
    public void A_saved_layout_comes_back_from_the_settings_file_onto_the_first_locations_touch_controls()
    {
        using var game = TestGame.LoadTouch("TestLevel1");
        var hud = game.Find("LevelServices/HUD").Get<GameUI>()!;
        var stick = game.Find("LevelServices/HUD/TouchHUD/Joystick").Get<RectTransform>()!;
        var throwButton = game.Find("LevelServices/HUD/TouchHUD/ThrowButton").Get<RectTransform>()!;
        // Guards the level's list of controls: adding, removing or reordering one shifts which
        // stored record goes to which button.
        Assert.Equal(14, hud.gameButton.Count);
        // Holds copies of the values, so they survive the moves below and can be put back.
        var designed = (stick.AnchorMax, throwButton.AnchoredPosition);

        stick.AnchorMax = new Vector2(0.3f, 1);
        throwButton.AnchoredPosition = new Vector2(-200, 300);
        Assert.True(hud.SaveButtonsPosition());
        Assert.Contains("\"AnchorMax\"", File.ReadAllText(PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix));
        // Back to the design before loading, otherwise the final check would pass even if loading
        // did nothing.
        stick.AnchorMax = designed.AnchorMax;
        throwButton.AnchoredPosition = designed.AnchoredPosition;

        PlayerSaveManager.ReloadSettings();
        hud.LoadButtonsPosition();
        Assert.Equal((new Vector2(0.3f, 1), new Vector2(-200, 300)), (stick.AnchorMax, throwButton.AnchoredPosition));
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// A canvas with a row of plain controls, its own settings data and a host without a window.
    /// Tests use it where they need an exact number of controls.
    /// </summary>
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// Made before the host and disposed after it, so the test data is there for as long as the
        /// host runs.
        /// </summary>
        readonly services.TestData data = new();
        readonly HeadlessHost host = new();
        public readonly GameUI Hud;
        public readonly RectTransform[] Rects;

        public Stage(int controls)
        {
            var canvas = new SceneObject("HUD").Add<Canvas>();
            Rects = Enumerable.Range(0, controls).Select(i =>
            {
                var r = RectTransform.Create("Control" + i, canvas.Transform);
                // Control 0 lies at (0, 5) and control 1 at (10, 5); tests below rely on these
                // numbers.
                r.AnchoredPosition = new Vector2(10 * i, 5);
                r.SizeDelta = new Vector2(80, 60);
                return r;
            }).ToArray();
            Hud = canvas.Object.Add<GameUI>();
            // Added in the order of Rects, so Rects[i] belongs to stored record i.
            Hud.gameButton.AddRange(Rects);
        }

        public string SettingsText => File.ReadAllText(PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix);

        /// Writes a layout into the settings file and reads the file back, as a later start would.
        public void Store(object? layout)
        {
            PlayerSaveManager.UpdateSettings(GameUI.ButtonsPositionKey, layout);
            PlayerSaveManager.ReloadSettings();
        }

        public void Dispose() { host.Dispose(); data.Dispose(); }
    }

    /// <summary>
    /// Gathers the values that place a control into one tuple, so a single comparison covers them
    /// all.
    /// </summary>
    static (Vector2, Vector2, Vector2, Vector2, Vector2) Placement(RectTransform r) => (r.AnchoredPosition, r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta);

    [Fact]
    public void An_empty_record_leaves_its_control_and_a_record_with_only_a_pivot_zeroes_the_rest()
    {
        using var stage = new Stage(2);
        var designed = Placement(stage.Rects[0]);
        // A record with nothing set counts as unset and is passed over. One set value, here the
        // pivot, makes the whole record count, and its other values are applied as zeros.
        stage.Store(new[] { new SerializableRectTransform(), new SerializableRectTransform { Pivot = new Vector2(1, 1) } });
        stage.Hud.LoadButtonsPosition();
        Assert.Equal(designed, Placement(stage.Rects[0]));
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero), Placement(stage.Rects[1]));
    }

    [Fact]
    public void A_shorter_stored_layout_moves_only_the_first_buttons_and_a_longer_one_ignores_its_extra_records()
    {
        using (var before = new Stage(2))
        {
            before.Rects[1].AnchoredPosition = new Vector2(300, 200);
            // Stores two records, (0, 5) and (300, 200). The button added below has none.
            before.Hud.SaveButtonsPosition();
            before.Hud.gameButton.Add(RectTransform.Create("Added", before.Rects[0].Transform.Parent));
            var added = before.Hud.gameButton[2]!;
            added.AnchoredPosition = new Vector2(7, 7);
            before.Rects[1].AnchoredPosition = Vector2.Zero;
            string file = before.SettingsText;
            // Emptied here so that the counts below cover the loads alone: one error for the short
            // layout, two after the long one.
            Fallow.Engine.Platform.Log.Clear();
            before.Hud.LoadButtonsPosition();
            // The second button returns to its stored place while the added one, having no record,
            // keeps (7, 7).
            Assert.Equal((new Vector2(300, 200), new Vector2(7, 7)), (before.Rects[1].AnchoredPosition, added.AnchoredPosition));
            Assert.Single(TestGame.Errors());

            // The higher index goes first, as removing index 1 would move the last button down
            // into its place.
            before.Hud.gameButton.RemoveAt(2);
            before.Hud.gameButton.RemoveAt(1);
            before.Rects[0].AnchoredPosition = new Vector2(-1, -1);
            before.Hud.LoadButtonsPosition();                  // two records, one button
            Assert.Equal(new Vector2(0, 5), before.Rects[0].AnchoredPosition);
            Assert.Equal(2, TestGame.Errors().Length);
            Assert.Equal(file, before.SettingsText);           // nothing written back
        }
    }

    [Fact]
    public void A_stored_value_that_is_not_a_list_changes_neither_the_hud_nor_the_settings()
    {
        using var stage = new Stage(2);
        Fallow.Engine.Platform.Log.Clear();
        stage.Store("left");
        // Read after the wrong value was stored, so the comparison at the end shows that loading
        // did not replace it or write a default.
        string file = stage.SettingsText;
        var designed = stage.Rects.Select(Placement).ToArray();
        stage.Hud.LoadButtonsPosition();
        Assert.Single(TestGame.Errors());
        Assert.Equal(designed, stage.Rects.Select(Placement).ToArray());
        Assert.Equal(file, stage.SettingsText);
    }

    /// <summary>
    /// A missing record and two with a value out of range. 250,000 lies beyond the limit, and -1e9
    /// shows that the limit holds for negative values too; one bad component is enough, as the 10
    /// beside it is harmless.
    /// </summary>
    public static TheoryData<string, SerializableRectTransform?> BadRecords => new()
    {
        { "a hole", null },
        { "beyond the limit", new SerializableRectTransform { Pivot = Vector2.One, AnchoredPosition = new Vector2(250_000, 0) } },
        { "negative beyond the limit", new SerializableRectTransform { SizeDelta = new Vector2(10, -1e9f) } },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_counts_as_unset_and_the_others_still_apply(string what, SerializableRectTransform? record)
    {
        using var stage = new Stage(2);
        Fallow.Engine.Platform.Log.Clear();
        // The control is moved just long enough to take a valid record of it, then put back at
        // (10, 5), so that only loading can bring it to (111, 222).
        stage.Rects[1].AnchoredPosition = new Vector2(111, 222);
        var good = new SerializableRectTransform(stage.Rects[1]);
        stage.Rects[1].AnchoredPosition = new Vector2(10, 5);
        stage.Store(new[] { record, good });
        string file = stage.SettingsText;
        var designed = Placement(stage.Rects[0]);
        stage.Hud.LoadButtonsPosition();
        // The case's name is the failure message, which tells which of the bad records broke the
        // rule.
        Assert.True(TestGame.Errors().Length == 1, what);
        Assert.Equal(designed, Placement(stage.Rects[0]));
        Assert.Equal(new Vector2(111, 222), stage.Rects[1].AnchoredPosition);
        Assert.Equal(file, stage.SettingsText);
    }
}

/// The layout editor on TestLevel1's HUD under a touch screen, the mouse or a finger dragging the buttons.
public class HudLayoutEditingTests
{
    /// <summary>
    /// Halfway between two opposite corners, so it does not depend on the pivot: corners (10, 20)
    /// and (90, 80) give (50, 50). Touches aimed here land inside the button.
    /// </summary>
    static Vector2 Centre(RectTransform r)
    {
        var c = r.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    static GameUI Editing(TestGame game, out UIManager ui)
    {
        ui = UIManager.Instance!;
        var hud = ui.mainUI!;
        // Edit mode is entered from the options window, so that is opened first.
        ui.OpenOptions();
        ui.EnableEditMode();
        game.Step();
        Assert.Equal(GameUI.Mode.Edit, hud.EditMode);
        return hud;
    }

    [Fact]
    public void Edit_mode_shows_every_button_inert_a_finger_drags_the_first_under_it_and_the_options_tab_leaves_unsaved()
    {
        using var game = TestGame.LoadTouch("TestLevel1");
        game.Step(2);
        var hud = UIManager.Instance!.mainUI!;
        // Collected before edit mode makes every button visible. ToList fixes the result now; a
        // lazy query would run at the end and find the wrong buttons.
        var hidden = hud.gameButton.Where(r => !r!.Object.ActiveSelf).ToList();
        var ui = UIManager.Instance!;
        Editing(game, out _);
        Assert.True(hud.editModeDescription!.Object.ActiveSelf && hud.saveButtons!.Object.ActiveSelf);
        Assert.All(hud.gameButton, r => Assert.True(r!.Object.ActiveSelf));
        var fire = game.Find("LevelServices/HUD/TouchHUD/Fire").Get<RectTransform>()!;
        var reload = game.Find("LevelServices/HUD/TouchHUD/Reload").Get<RectTransform>()!;
        // Both ways of reacting to a press are off, the trigger and the button, so dragging a
        // control does not also fire or reload.
        Assert.False(fire.Object.Get<Fallow.Engine.UI.Events.PointerTrigger>()!.Enabled);
        Assert.False(reload.Object.Get<Button>()!.interactable);

        // Reload overlapping Fire: the one earlier in the list is picked.
        var reloadStart = reload.Transform.Position;
        reload.Transform.Position = fire.Transform.Position;
        var at = Centre(fire);
        game.TouchBegin(0, at.X, at.Y).Step();
        Assert.Same(fire, hud.selectedRect);
        game.TouchMove(0, 300, 200).Step().TouchEnd(0).Step();
        // Rounded because the position is the result of float arithmetic and need not be exactly
        // whole.
        Assert.Equal((300f, 200f), (MathF.Round(fire.Transform.Position.X), MathF.Round(fire.Transform.Position.Y)));   // its pivot under the finger
        Assert.Same(fire, hud.selectedRect);                    // kept after the finger lifts
        reload.Transform.Position = reloadStart;

        // A touch on no button clears the selection; its moves drag nothing. The joystick and look areas cover
        // the screen: take them out of the way for this.
        foreach (var area in hud.gameButton.Skip(hud.gameButton.Count - 2)) area!.Object.SetActive(false);
        var fireAt = fire.Transform.Position;
        game.TouchBegin(1, 640, 700).Step().TouchMove(1, 500, 500).Step().TouchEnd(1).Step();
        Assert.True(hud.selectedRect == null);
        Assert.Equal(fireAt, fire.Transform.Position);
        foreach (var area in hud.gameButton.Skip(hud.gameButton.Count - 2)) area!.Object.SetActive(true);

        ui.EnableOptions();   // the options tab: edit mode ends, the layout is not stored
        Assert.Equal(GameUI.Mode.None, hud.EditMode);
        // Leaving edit mode does not undo the drag on screen; the null settings entry below shows
        // that it was merely not stored.
        Assert.Equal(fireAt, fire.Transform.Position);
        Assert.True(fire.Object.Get<Fallow.Engine.UI.Events.PointerTrigger>()!.Enabled);
        Assert.True(reload.Object.Get<Button>()!.interactable);
        // Buttons that were hidden before editing are hidden again, not left visible by edit mode.
        Assert.All(hidden, r => Assert.False(r!.Object.ActiveSelf));
        Assert.False(hud.editModeDescription!.Object.ActiveSelf);
        Assert.Null(PlayerSaveManager.GetSettings<SerializableRectTransform[]>(GameUI.ButtonsPositionKey));
    }

    [Fact]
    public void The_save_button_stores_the_layout_and_the_stored_layout_comes_back()
    {
        using var game = TestGame.LoadTouch("TestLevel1");
        game.Step(2);
        var hud = Editing(game, out _);
        var jump = game.Find("LevelServices/HUD/TouchHUD/Jump").Get<RectTransform>()!;
        var at = Centre(jump);
        // Picks the button up at its centre and drags it 150 to the left and 90 along y, one frame
        // per touch event so that begin, move and end are seen apart.
        game.TouchBegin(0, at.X, at.Y).Step().TouchMove(0, at.X - 150, at.Y + 90).Step().TouchEnd(0).Step();
        var moved = jump.AnchoredPosition;
        Assert.NotEqual(at, Centre(jump));
        // Calls the click event directly, which stores the layout and also ends edit mode.
        hud.saveButtons!.onClick.Invoke();
        Assert.Equal(GameUI.Mode.None, hud.EditMode);   // back to the options window
        // One record per button, including those that were not moved, because records are matched
        // by index.
        Assert.Equal(hud.gameButton.Count, PlayerSaveManager.GetSettings<SerializableRectTransform[]>(GameUI.ButtonsPositionKey)!.Length);

        // Moved away from the saved place, so the last comparison can succeed only through the
        // stored layout.
        jump.AnchoredPosition = Vector2.Zero;
        PlayerSaveManager.ReloadSettings();   // as the next start reads the file
        hud.LoadButtonsPosition();
        Assert.Equal(moved, jump.AnchoredPosition);
        Assert.Empty(TestGame.Errors());
    }
}
