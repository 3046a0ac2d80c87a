/*
 * Runs the mini-games through the controller that starts them and checks how each one ends.
 * StartGame makes the game from the controller's template and keeps it in miniGame; the game then
 * freezes input, and winning, losing or cancelling comes back through the controller's events,
 * after which miniGame must be null and input free again. The smaller tests use a headless host
 * and need a Step before they look at the result. The tests of the mine in the level load
 * TestLevel1, so the HUD, the player and the scene's own hooks take part.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.MiniGames;

namespace Fallow.Game.Tests.inventory;

/// The mini-game controller, the note reader, the keypad's parts and the mine game.
public class MiniGameTests
{
    /// <summary>
    /// The texts come in logging order. The caller compares the whole array, so one unexpected
    /// warning fails the test too.
    /// </summary>
    static string[] Warnings() => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    /// <summary>
    /// Hands back the creator object as well, because a game may look there for its content, as the
    /// note does for its texts. A null template leaves the prefab unset.
    /// </summary>
    static MiniGameController Controller(string? template, out SceneObject creator)
    {
        creator = new SceneObject("Creator");
        var controller = creator.Add<MiniGameController>();
        if (template is not null) controller.miniGamePrefab = Assets.Load<Template>(template);
        return controller;
    }

    [Fact]
    public void A_controller_without_a_game_warns_and_makes_nothing_while_its_forced_win_runs_without_a_game()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var bare = Controller(null, out _);
        bare.StartGame();
        var crate = Controller("Props/Crate", out _);
        // Counted once both controllers exist and just before the crate's start, so an object left
        // behind by the failed attempt would change the number.
        int objects = EngineObject.FindAll<Transform>(true).Count;
        crate.StartGame();
        Assert.Equal(new[] { "Mini game is not set", "Mini game prefab has no IMiniGame component" }, Warnings());
        Assert.Equal(objects, EngineObject.FindAll<Transform>(true).Count);
        Assert.Null(crate.miniGame);
        int won = 0;
        crate.onSuccess.AddListener(() => won++);
        // A forced win raises onSuccess even though miniGame is null. The count is read after
        // CancelGame, so cancelling must not raise it a second time.
        crate.ForceSuccess();
        crate.CancelGame();                                        // nothing runs: nothing to cancel
        Assert.Equal(1, won);
    }

    static LocalizedStringBundle Text(string english)
    {
        var bundle = new LocalizedStringBundle();
        bundle.AddString(english, Language.English);
        return bundle;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_note_turns_its_pages_between_the_first_and_the_last_and_one_page_shows_no_buttons(int pages)
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var controller = Controller("UI/MiniGames/Note", out var creator);
        // The provider has to be on the creator, with its title and pages, before StartGame, since
        // the note takes its texts from there.
        var provider = creator.Add<NoteMinigameTextProvider>();
        provider.title = Text("Rota");
        provider.pages = Enumerable.Range(1, pages).Select(i => Text("Page " + i)).ToArray();
        int cancelled = 0;
        controller.onCancel.AddListener(() => cancelled++);
        controller.StartGame();
        host.Step();
        var note = controller.miniGame!.Get<NoteMinigame>()!;
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.Equal("Rota", note.title!.Text);
        Assert.Equal("Page 1", note.text!.Text);
        // With a single page both buttons are switched off as objects. With more pages both are
        // shown, and only interactable changes at the two ends.
        Assert.Equal(pages > 1, note.previous!.Object.ActiveSelf);
        Assert.Equal(pages > 1, note.next!.Object.ActiveSelf);
        if (pages > 1)
        {
            Assert.False(note.previous.interactable);
            Assert.True(note.next.interactable);
            // Three calls on three pages go 1, 2, 3 and stay at 3. One step back must then show
            // page 2, which proves the extra call did not push the index past the end.
            note.NextPage(); note.NextPage(); note.NextPage();
            Assert.Equal("Page 3", note.text.Text);
            Assert.False(note.next.interactable);
            Assert.True(note.previous.interactable);
            note.PreviousPage();
            Assert.Equal("Page 2", note.text.Text);
        }
        controller.CancelGame();
        host.Step();
        Assert.Equal(1, cancelled);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.True(controller.miniGame == null);
    }

    [Fact]
    public void A_note_without_texts_logs_and_closes_leaving_input_free()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        // No provider is added to the creator, so the note has to log one error and close itself,
        // without a cancel from outside.
        var controller = Controller("UI/MiniGames/Note", out _);
        controller.StartGame();
        host.Step();
        Assert.Equal("There are no note text provider on the minigame creator", Log.Lines.Single(l => l.Level == LogLevel.Error).Text);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.True(controller.miniGame == null);
    }

    [Fact]
    public void The_keypad_display_keeps_its_first_characters_and_erasing_nothing_does_nothing()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var screen = Assets.Load<Template>("UI/MiniGames/CodeLock")!.Instantiate();
        host.Step();
        var field = screen.GetInChildren<MinigameTextField>()!;
        field.Erase();
        Assert.Equal("", field.Text);
        // The keys are pressed as buttons, so the template's wiring is tested with the field. Five
        // presses meet a display of four characters: 9, 8, 7 and 1 stay and the 2 is dropped,
        // after which one erase takes off the 1.
        foreach (var key in new[] { "Key9", "Key8", "Key7", "Key1", "Key2" })
            screen.Transform.Find("Box/" + key)!.Object.Get<Button>()!.Press();
        Assert.Equal("9871", field.Text);
        field.Erase();
        Assert.Equal("987", field.Text);
    }

    [Fact]
    public void Codes_keep_their_first_length_hold_every_digit_and_two_locks_of_one_key_share_a_code()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var generator = new SceneObject("Codes").Add<CodesGenerator>();
        host.Step();
        var six = generator.GetNumericCode("shed", 6);
        Assert.Matches("^[0-9]{6}$", six);
        // The first request settles the code for a key. Asking again for 4 digits still returns
        // the 6 already made, so the length counts only the first time.
        Assert.Equal(six, generator.GetNumericCode("shed", 4));
        Assert.Equal("", generator.GetNumericCode("none", 0));
        var digits = new HashSet<char>();
        // 200 codes of 4 digits give 800 drawn digits, so a digit that can be drawn is practically
        // certain to turn up.
        for (int i = 0; i < 200; i++) digits.UnionWith(generator.GetNumericCode("k" + i, 4));
        Assert.Equal(10, digits.Count);                             // 9 is drawn too

        var a = new SceneObject("Lock A").Add<RandomCodeProvider>();
        var b = new SceneObject("Lock B").Add<RandomCodeProvider>();
        // The key is set on both locks before either Code is read, because the code is looked up
        // by key.
        a.key = b.key = "bunker";
        Assert.Equal(a.Code, b.Code);
        Assert.Equal(6, a.Code.Length);

        // By now more than two hundred codes have been handed out. A load that meets an unusable
        // value must log one error, not throw, and leave the table empty.
        PlayerSaveManager.AddSave(CodesGenerator.saveKey, 42);      // a value of the wrong kind
        generator.OnLoad();
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(generator.codes);
    }

    [Fact]
    public void A_knob_exactly_at_the_threshold_gains_nothing_and_across_the_arrow_it_gains_fastest()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var screen = Assets.Load<Template>("UI/MiniGames/Mine")!.Instantiate();
        host.Step();
        var mine = screen.Get<MineMiniGame>()!;
        // The shift has to be greater than the threshold to count, so a knob exactly on it gives
        // zero. One unit further, at right angles to the arrow, the gain is twice the speed.
        mine.knob!.AnchoredPosition = new Vector2(0, mine.shiftThreshold);
        Assert.Equal(0, mine.Progress(1));
        mine.knob.AnchoredPosition = new Vector2(0, mine.shiftThreshold + 1);   // across the arrow: scaler 2
        Assert.Equal(2 * mine.speed, mine.Progress(1), 3);
        mine.knob.AnchoredPosition = new Vector2(40, 0);                        // along it: dot 1, nothing
        Assert.Equal(0, mine.Progress(1), 3);
    }

    /// <summary>
    /// The three rounds use the same controller, so a loss and a death must each leave it ready to
    /// start again. The win comes last because it switches the mine object off.
    /// </summary>
    [Fact]
    public void The_mine_game_ends_with_the_hud_back_when_lost_on_time_when_won_and_when_the_player_dies()
    {
        using var game = TestGame.Load("TestLevel1");
        var controller = game.Find("Puzzles/Mine").Get<MiniGameController>()!;
        var ui = UIManager.Instance!;
        int lost = 0, won = 0;
        controller.onFailure.AddListener(() => lost++);
        controller.onSuccess.AddListener(() => won++);

        controller.StartGame();
        var mine = controller.miniGame!.Get<MineMiniGame>()!;
        // Only half a unit of time is left. Running for the initial delay plus 1 gets past the
        // delay and lets that rest run out.
        mine.timeSlider!.Value = 0.5f;
        game.Step(2);
        Assert.False(ui.IsVisible);
        Assert.True(EventManager.Instance.IsInputFreezed);
        game.Run(mine.initialDelay + 1);
        Assert.Equal(1, lost);
        Assert.True(controller.miniGame == null);
        game.Step(2);
        Assert.True(ui.IsVisible);
        Assert.False(EventManager.Instance.IsInputFreezed);

        controller.StartGame();
        mine = controller.miniGame!.Get<MineMiniGame>()!;
        game.Step(2);
        EventManager.Instance.PlayerDie(Player.Instance!);
        game.Step(2);
        Assert.True(controller.miniGame == null);
        Assert.True(ui.IsVisible);
        Assert.False(EventManager.Instance.IsInputFreezed);

        controller.StartGame();
        mine = controller.miniGame!.Get<MineMiniGame>()!;
        // The controller has already started this game with its usual delay, so the delay is set
        // to zero and the game started again to make it count.
        mine.initialDelay = 0;
        mine.StartGame(controller.Object);
        // A full progress slider is the winning condition. Success is reported within two steps,
        // but the HUD and input are checked only once destroyDelay has passed.
        mine.progressSlider!.Value = mine.progressSlider.MaxValue;
        game.Step(2);
        Assert.Equal(1, won);
        game.Run(mine.destroyDelay + 0.5);
        Assert.False(game.Find("Puzzles/Mine").ActiveSelf);        // the scene's success hook takes the mine away
        Assert.True(ui.IsVisible);
        Assert.False(EventManager.Instance.IsInputFreezed);
    }

    [Fact]
    public void The_mine_on_the_road_is_named_under_the_crosshair_and_F_opens_its_game_from_where_a_player_stands()
    {
        using var game = TestGame.Load("TestLevel1");
        var mine = game.Find("Puzzles/Mine");
        var controller = mine.Get<MiniGameController>()!;
        var look = game.Find("LevelServices/HUD/LookButton/Name").Get<Fallow.Engine.UI.Label>()!;
        // Standing a long step or two short of it on the road and looking down at it, as at a crate or a note.
        var at = mine.Transform.Position;
        foreach (float away in new[] { 1.9f, 1.5f, 0.8f })
        {
            game.Player.TeleportTo(new Vector3(at.X, 0.02f, at.Z - away), 0);
            game.Step(2);
            // The eye is read after the steps that follow the teleport, so the angle is worked out
            // from where the camera has ended up.
            var eye = game.Player.Camera.Transform.Position;
            // The pitch is the angle whose tangent is height over ground distance, in degrees: an
            // eye 1.5 above the mine and 1.5 short of it looks down by 45. If the eye is not short
            // of the mine, 0.01 stands in for the distance and the view goes almost straight down.
            game.Player.Camera.SetRotation(new Vector2(MathF.Atan2(eye.Y - at.Y, eye.Z < at.Z ? at.Z - eye.Z : 0.01f) * 180 / MathF.PI, 0));
            game.Step(3);
            Assert.True(look.Enabled && look.Text == "Mine", $"{away} m away the look button reads \"{look.Text}\" ({look.Enabled})");
        }
        // The loop ends at 0.8, so F is pressed from the nearest of the three places.
        game.Press(Fallow.Engine.Input.Key.F).Step(3);
        Assert.True(controller.miniGame != null, "F did not start the mine's game");
        Assert.NotNull(controller.miniGame!.Get<MineMiniGame>());
    }
}
