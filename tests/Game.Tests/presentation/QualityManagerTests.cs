/*
 * Checks the graphics values QualityManager picks from memory and screen width, keeps in
 * Preferences and passes on. Setting GraphicsLevel stores it and tells the handlers in the scene,
 * while setting GraphicsQuality stores a preset and puts it into Quality.Level. The table tests
 * need no host; the tests of stored values open a TestData and a HeadlessHost, and some write to
 * Preferences directly to get past the setters. The last two load the whole game, one of them
 * twice from the same folder to show that a choice outlasts a run.
 */
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.QualityManagment;
using Fallow.Game.Tests.services;

namespace Fallow.Game.Tests.presentation;

/// The device's graphics settings: memory and width tables, the stored values and the level handlers.
public class QualityManagerTests
{
    /// <summary>
    /// 1536 falls in the same row as 1024, so that row's bound lies at or above 1536 and below
    /// 2048. Levels go up to 4 but presets stop at 3, which is why 6144 gives 4 and 3.
    /// </summary>
    [Theory]
    [InlineData(256, 0, 0)]
    [InlineData(512, 0, 0)]
    [InlineData(1024, 1, 1)]
    [InlineData(1536, 1, 1)]
    [InlineData(2048, 2, 2)]
    [InlineData(3072, 3, 3)]
    [InlineData(4096, 3, 3)]
    [InlineData(6144, 4, 3)]
    public void Memory_picks_the_first_row_whose_bound_reaches_it(int megabytes, int level, int preset)
    {
        Assert.Equal(level, QualityManager.GraphicsLevelForMemory(megabytes));
        Assert.Equal(preset, QualityManager.QualityForMemory(megabytes));
    }

    /// <summary>
    /// The bound is inclusive: 900 still takes the lower ratio and 901 the higher. Wider screens
    /// stay at 0.65 and do not go up to full size.
    /// </summary>
    [Theory]
    [InlineData(640, 0.55f)]
    [InlineData(900, 0.55f)]
    [InlineData(901, 0.65f)]
    [InlineData(1080, 0.65f)]
    [InlineData(3840, 0.65f)]
    public void Screen_width_picks_the_ratio(int width, float ratio) => Assert.Equal(ratio, QualityManager.RatioForWidth(width));

    [Fact]
    public void The_ratio_is_clamped_when_written_and_when_read_back_and_an_unreadable_one_takes_the_device_default()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // The allowed range is 0.2 to 1, and the setter stores the clamped number: 0.1 becomes 0.2
        // and 1.5 becomes 1.
        QualityManager.ResolutionRatio = 0.1f;
        Assert.Equal(0.2f, Preferences.GetFloat("ZU_ResolutionRatio"));
        QualityManager.ResolutionRatio = 1.5f;
        Assert.Equal(1f, Preferences.GetFloat("ZU_ResolutionRatio"));

        Preferences.SetFloat("ZU_ResolutionRatio", 7f);       // a hand-edited store
        Assert.Equal(1f, QualityManager.ResolutionRatio);
        Preferences.SetFloat("ZU_ResolutionRatio", 0.01f);
        Assert.Equal(0.2f, QualityManager.ResolutionRatio);
        // A text under a key that should hold a number counts as unreadable, so the ratio for the
        // current screen width is used and not a clamped bound.
        Preferences.SetString("ZU_ResolutionRatio", "big");
        Assert.Equal(QualityManager.RatioForWidth(Screen.Width), QualityManager.ResolutionRatio);

        // The two conversions must undo each other, here to five decimals.
        Assert.Equal(0.5f, QualityManager.InverseGetResolutionRatio(QualityManager.GetResolutionRatio(0.5f)), 5);
    }

    [Fact]
    public void Levels_reach_the_handlers_once_and_a_wrong_preset_changes_nothing()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // A known starting level makes the later move to 4 a real change, as setting the same
        // level again tells no one.
        Preferences.SetInt("ZU_GraphicsQualityLevel", 0);
        var seen = new List<string>();
        var handler = new SceneObject("Decoration").Add<QualityChangeHandler>();
        for (int i = 0; i < 3; i++)
        {
            var entry = new QualityLevelChangeHandler();
            // A copy for each turn: the lambda would otherwise share the loop variable, and all
            // three entries would report 3.
            int n = i;
            entry.onChanged.AddListener(on => seen.Add($"{n}{(on ? "+" : "-")}"));
            handler.onQualityChanged.Add(entry);
        }
        // The list becomes entry 0, null, entry 1, entry 2, so level 1 meets the gap and the entry
        // that reports "2" sits at index 3.
        handler.onQualityChanged.Insert(1, null);   // an empty entry is skipped but keeps its level's place
        host.Step();

        QualityManager.GraphicsLevel = 4;    // past the last entry: the last one on
        // Every entry is told off first, and then the chosen one is told on. Level 4 is held to
        // index 3, the entry "2", but the stored level stays 4.
        Assert.Equal(new[] { "0-", "1-", "2-", "2+" }, seen);
        Assert.Equal(4, Preferences.GetInt("ZU_GraphicsQualityLevel"));
        seen.Clear();
        QualityManager.GraphicsLevel = 4;    // the same level: no one is told
        Assert.Empty(seen);
        QualityManager.GraphicsLevel = 1;    // the empty entry: all off, none on
        Assert.Equal(new[] { "0-", "1-", "2-" }, seen);

        QualityManager.GraphicsQuality = 2;
        Assert.Equal(2, Quality.Level);
        // An index out of range is logged and then dropped: both Quality.Level and the stored
        // preset keep 2.
        QualityManager.GraphicsQuality = 7;
        Assert.Contains(Log.Lines, l => l.Text.Contains("Wrong quality index 7"));
        Assert.Equal(2, Quality.Level);
        Assert.Equal(2, Preferences.GetInt("ZU_VelmoQualityGraphicsLevel"));

        Preferences.SetInt("ZU_GraphicsQualityLevel", 99);   // out of range on disk
        Assert.Equal(4, QualityManager.GraphicsLevel);
    }

    [Fact]
    public void A_first_read_stores_the_device_default()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // The key must be missing here for the next read to be what stores it. The default of -1
        // further down would show up if nothing had been written.
        Assert.False(Preferences.Has("ZU_GraphicsQualityLevel"));
        int level = QualityManager.GraphicsLevel;
        Assert.Equal(QualityManager.DefaultGraphics, level);
        Assert.Equal(level, Preferences.GetInt("ZU_GraphicsQualityLevel", -1));
        Assert.Equal(QualityManager.DefaultQuality, QualityManager.GraphicsQuality);
        Assert.Equal(QualityManager.DefaultQuality, Quality.Level);
    }

    [Fact]
    public void A_new_run_starts_on_the_preset_chosen_in_the_last_one_and_a_first_run_on_the_device_default()
    {
        // Both runs use this one folder. The first game is disposed before the second loads, so
        // the preset of 1 can only come through what was stored there.
        string folder = services.TestData.NewFolder();
        try
        {
            using (var game = TestGame.LoadIn(folder, "MainMenu"))
            {
                Assert.Equal(QualityManager.DefaultQuality, Quality.Level);
                QualityManager.GraphicsQuality = 1;
            }
            using (var game = TestGame.LoadIn(folder, "MainMenu"))
            {
                // The engine starts on its own preset; the game-wide objects put the stored one in force.
                Assert.NotNull(EngineObject.FindFirst<QualityManager>());
                Assert.Equal(1, Quality.Level);
                Assert.Empty(TestGame.Errors());
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_options_buttons_switch_the_level_and_the_preset_and_the_level_switches_the_first_locations_decorations()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(5);
        var marks = game.Find("RoadMarks");
        var lamp = game.Find("DoorLamp").Get<Light>()!;
        Assert.True(marks.ActiveSelf);                        // this machine's default level shows them
        game.Press(Key.Escape).Step(3);
        Assert.True(game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!.isActive);

        const string levels = "LevelServices/HUD/Options/Graphics/Levels/", presets = "LevelServices/HUD/Options/Graphics/Presets/";
        // The road marks show from level 1 on, while the door lamp is off at 0 and 1 and lit at 4.
        // The level is also the button's name, so 4 clicks ".../Levels/4". Of the five captions
        // only the chosen one may be red.
        foreach (var (level, shown, lit) in new[] { (0, false, false), (1, true, false), (4, true, true) })
        {
            game.Click(game.Find(levels + level));
            Assert.Equal(level, QualityManager.GraphicsLevel);
            Assert.Equal((shown, lit), (marks.ActiveSelf, lamp.Enabled));
            for (int i = 0; i < 5; i++)
                Assert.Equal(i == level ? Color.Red : Color.White, game.Find(levels + i + "/Caption").Get<Label>()!.color);
        }
        game.Click(game.Find(presets + "1"));
        Assert.Equal((1, 1), (QualityManager.GraphicsQuality, Quality.Level));
        Assert.Equal(Color.Red, game.Find(presets + "1/Caption").Get<Label>()!.color);
        Assert.Equal(Color.White, game.Find(presets + "3/Caption").Get<Label>()!.color);
        Assert.Empty(TestGame.Errors());
    }
}
