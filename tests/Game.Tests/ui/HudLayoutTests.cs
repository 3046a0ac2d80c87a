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
        Assert.Equal(4, hud.controls.Count);
        var designed = (stick.AnchorMax, throwButton.AnchoredPosition);

        stick.AnchorMax = new Vector2(0.3f, 1);
        throwButton.AnchoredPosition = new Vector2(-200, 300);
        Assert.True(hud.SaveButtonsPosition());
        Assert.Contains("\"AnchorMax\"", File.ReadAllText(PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix));
        stick.AnchorMax = designed.AnchorMax;
        throwButton.AnchoredPosition = designed.AnchoredPosition;

        PlayerSaveManager.ReloadSettings();
        hud.LoadButtonsPosition();
        Assert.Equal((new Vector2(0.3f, 1), new Vector2(-200, 300)), (stick.AnchorMax, throwButton.AnchoredPosition));
        Assert.Empty(TestGame.Errors());
    }

    sealed class Stage : IDisposable
    {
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
                r.AnchoredPosition = new Vector2(10 * i, 5);
                r.SizeDelta = new Vector2(80, 60);
                return r;
            }).ToArray();
            Hud = canvas.Object.Add<GameUI>();
            Hud.controls.AddRange(Rects);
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

    static (Vector2, Vector2, Vector2, Vector2, Vector2) Placement(RectTransform r) => (r.AnchoredPosition, r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta);

    [Fact]
    public void An_empty_record_leaves_its_control_and_a_record_with_only_a_pivot_zeroes_the_rest()
    {
        using var stage = new Stage(2);
        var designed = Placement(stage.Rects[0]);
        stage.Store(new[] { new SerializableRectTransform(), new SerializableRectTransform { Pivot = new Vector2(1, 1) } });
        stage.Hud.LoadButtonsPosition();
        Assert.Equal(designed, Placement(stage.Rects[0]));
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero), Placement(stage.Rects[1]));
    }

    [Fact]
    public void A_control_added_since_the_save_keeps_its_design_and_extra_records_are_left_alone()
    {
        using (var before = new Stage(2))
        {
            before.Rects[1].AnchoredPosition = new Vector2(300, 200);
            before.Hud.SaveButtonsPosition();
            before.Hud.controls.Add(RectTransform.Create("Added", before.Rects[0].Transform.Parent));
            var added = before.Hud.controls[2]!;
            added.AnchoredPosition = new Vector2(7, 7);
            before.Rects[1].AnchoredPosition = Vector2.Zero;
            before.Hud.LoadButtonsPosition();
            Assert.Equal((new Vector2(300, 200), new Vector2(7, 7)), (before.Rects[1].AnchoredPosition, added.AnchoredPosition));

            before.Hud.controls.RemoveAt(2);
            before.Hud.controls.RemoveAt(1);
            before.Hud.LoadButtonsPosition();                  // two records, one control
            Assert.Empty(TestGame.Errors());
        }
    }

    public static TheoryData<string, object?> BadLayouts => new()
    {
        { "not a list", "left" },
        { "a hole", new[] { new SerializableRectTransform { Pivot = Vector2.One }, null } },
        { "not a number", new[] { new SerializableRectTransform { Pivot = new Vector2(float.NaN, 0) }, new SerializableRectTransform() } },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_bad_layout_is_one_error_line_and_changes_neither_the_hud_nor_the_settings(string what, object? layout)
    {
        using var stage = new Stage(2);
        Fallow.Engine.Platform.Log.Clear();
        stage.Store(layout);   // a NaN in a vector is refused already when the settings file is read
        string file = stage.SettingsText;
        var designed = stage.Rects.Select(Placement).ToArray();
        stage.Hud.LoadButtonsPosition();
        Assert.True(TestGame.Errors().Length == 1, what);
        Assert.Equal(designed, stage.Rects.Select(Placement).ToArray());
        Assert.Equal(file, stage.SettingsText);
    }
}
