/*
 * Checks the palmtop and the achievement rows made for it. The palmtop tests open it with Tab or
 * its button, then follow the static Palmtop.Current, the visible pages and the input freeze while
 * it steps back, closes or loads a slot. The row tests open no palmtop: they wait for the runtime
 * databases, set variables in Progress, make a row from its template, call Init with a record and
 * read the widgets.
 */
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.QuestSystem;
using Fallow.Game.Tests.world;

namespace Fallow.Game.Tests.ui;

public class PalmtopTests
{
    static PalmtopPage Page(string name) => EngineObject.FindAll<PalmtopPage>().First(p => p.pageName == name);
    /// <summary>
    /// Lists each visible page, so comparing it with one name also proves that no other page is
    /// open.
    /// </summary>
    static string[] Shown() => EngineObject.FindAll<PalmtopPage>().Where(p => p.IsVisible).Select(p => p.pageName).ToArray();

    /// <summary>
    /// Presses Tab and waits up to two seconds, since Current is not set at once, then gives the
    /// new palmtop two more frames.
    /// </summary>
    static Palmtop Open(TestGame game)
    {
        game.Press(Key.Tab);
        Assert.True(game.RunUntil(() => Palmtop.Current != null, 2), "Tab did not open the palmtop");
        game.Step(2);
        return Palmtop.Current!;
    }

    [Fact]
    public void Tab_opens_the_palmtop_on_the_save_page_and_back_steps_to_it_then_closes_with_input_free_at_once()
    {
        using var game = Travel.Ready();
        var button = EngineObject.FindFirst<PaltopButton>()!;
        var palmtop = Open(game);
        Assert.False(UIManager.Instance!.IsVisible);
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.Equal(new[] { "Save" }, Shown());

        button.ShowPalmtop();   // one palmtop at a time
        game.Step(3);
        Assert.Single(EngineObject.FindAll<Palmtop>());

        var tab = EngineObject.FindAll<OpenPageButton>().First(b => b.PageName == "Achievements");
        tab.Button!.Press();
        Assert.Equal(new[] { "Achievements" }, Shown());
        var back = EngineObject.FindFirst<PalmtopCloseButton>()!;
        // Back depends on the page: from Achievements it returns to Save, and from Save it closes
        // the palmtop.
        back.Back();
        Assert.Equal(new[] { "Save" }, Shown());
        back.Back();
        // Closing has three stages: IsClosed and the input are settled in the call, the HUD is
        // back after two frames, and the object is destroyed within the next 3.5 seconds.
        Assert.True(palmtop.IsClosed);
        Assert.False(EventManager.Instance.IsInputFreezed);   // at once, in the frame of the click
        game.Step(2);
        Assert.True(UIManager.Instance.IsVisible);
        Assert.False(palmtop.Object.IsDestroyed);   // it goes a few seconds later
        game.Run(3.5);
        Assert.True(palmtop.Object.IsDestroyed);
    }

    [Fact]
    public void Escape_steps_the_palmtop_back_to_its_save_page_then_closes_it()
    {
        using var game = Travel.Ready();
        var palmtop = Open(game);
        EngineObject.FindAll<OpenPageButton>().First(b => b.PageName == "Quests").Button!.Press();
        Assert.Equal(new[] { "Quests" }, Shown());
        game.Press(Key.Escape).Step(2);
        Assert.Equal(new[] { "Save" }, Shown());
        Assert.False(palmtop.IsClosed);
        game.Press(Key.Escape).Step(2);
        Assert.True(palmtop.IsClosed);
        Assert.False(EventManager.Instance.IsInputFreezed);
        // The Escape that closes the palmtop must not also reach the options window.
        Assert.False(EngineObject.FindFirst<OptionsWindow>()!.isActive);    // no options under it
    }

    [Fact]
    public void A_second_press_while_opening_starts_no_second_palmtop_and_the_zoom_stops()
    {
        using var game = Travel.Ready();
        var button = EngineObject.FindFirst<PaltopButton>()!;
        game.Player.Activity("Zoom").TryStart();
        game.Step(2);
        button.ShowPalmtop();
        // IsOpening covers the time until Current is set, when there is no open palmtop yet to
        // stop a second press.
        Assert.True(button.IsOpening);
        button.ShowPalmtop();
        Assert.True(game.RunUntil(() => Palmtop.Current != null, 2));
        game.Step(3);
        Assert.Single(EngineObject.FindAll<Palmtop>());
        Assert.False(game.Player.Bus.Zoom.Active);
    }

    [Fact]
    public void Loading_a_slot_from_the_palmtop_closes_it_and_reloads_the_saved_level()
    {
        using var game = Travel.Ready();
        ApplicationManager.Instance!.SaveGame(1);
        var palmtop = Open(game);
        // Both are looked up with inactive objects included, because the dialogue shows only after
        // a slot is pressed.
        var dialogue = palmtop.Object.GetInChildren<SaveDialogue>(includeInactive: true)!;
        var window = palmtop.Object.GetInChildren<SaveLoadWindow>(includeInactive: true)!;
        // The index is the slot number: slot 1 was saved above, which is why load is enabled.
        window.saveButtons[1].Press();
        Assert.True(dialogue.Object.ActiveSelf);
        Assert.True(dialogue.load!.interactable);
        dialogue.load.Press();
        // No frame has passed since the press, so the palmtop closes in the call itself and does
        // not wait for the reload.
        Assert.True(palmtop.IsClosed);
        Assert.True(game.RunUntil(() => Travel.Done() && Scenes.ActiveName == "TestLevel1", 20));
        Assert.Empty(TestGame.Errors());
    }
}

public class AchivementTests
{
    /// <summary>
    /// The colour goes from red to green by the value's place in the range: -2 between -5 and 10 is
    /// 3/15, or 0.2 green and 0.8 red. A negative value fills the negative bar by its size, 2 of 5,
    /// and leaves the positive one at 0. The nulls stand for a record without limits, where 0 to 1
    /// applies and a value of 1 is full.
    /// </summary>
    [Theory]
    [InlineData(-5, 10, -2, 0f, 2f, 5f, 3f / 15)]
    [InlineData(null, null, 1, 1f, 0f, 0f, 1f)]
    public void A_whole_number_record_fills_its_bars_and_colour_from_its_variables(int? min, int? max, int value,
        float positive, float negative, float negativeMax, float colourAt)
    {
        using var game = Travel.Ready();
        var holder = PlayerQuestsHolder.Instance!;
        Assert.True(game.RunUntil(() => holder.IsRuntimeDatabasesReady, 3));
        var progress = holder.GetDatabase("Progress")!;
        ((IntegerDatabaseVariable)progress["reputation"]!).value = value;
        ((IntegerDatabaseVariable)progress["reputationMin"]!).value = min ?? 0;
        ((IntegerDatabaseVariable)progress["reputationMax"]!).value = max ?? 0;
        var record = Fallow.Engine.Resources.Assets.Load<AchivementData>("Progress/Reputation")!;
        if (min is null) { record = Copy(record); record.min = new(); record.max = new(); }
        var row = Fallow.Engine.Resources.Assets.Load<Fallow.Engine.Content.Template>("UI/Palmtop/AchivementRow")!.Instantiate();
        var panel = row.Get<AchivementPanel>()!;
        panel.Init(record);
        Assert.Equal(positive, panel.positiveSlider!.Value);
        Assert.Equal(negative, panel.negativeSlider!.Value);
        // A null min makes the comparison false, so the row without limits must hide its negative
        // bar.
        Assert.Equal(min < 0, panel.negativeSlider.Object.ActiveSelf);
        if (min < 0) Assert.Equal(negativeMax, panel.negativeSlider.MaxValue);
        var expected = new Fallow.Engine.Color(1 - colourAt, colourAt, 0, 1);
        var got = panel.positiveGraphics!.color;
        Assert.True(Math.Abs(got.R - expected.R) < 0.01f && Math.Abs(got.G - expected.G) < 0.01f, $"colour {got}");
        Assert.False(panel.toggle!.Object.ActiveSelf);
    }

    /// <summary>
    /// Takes over the same value, min and max entries and sets the fallback range, which counts
    /// once the caller has emptied min and max.
    /// </summary>
    static AchivementData Copy(AchivementData d) => new()
    {
        value = d.value, min = d.min, max = d.max, fallbackMin = 0, fallbackMax = 1,
    };

    [Fact]
    public void A_flag_record_shows_a_tick_box_and_a_hidden_record_no_row()
    {
        using var game = Travel.Ready();
        var holder = PlayerQuestsHolder.Instance!;
        Assert.True(game.RunUntil(() => holder.IsRuntimeDatabasesReady, 3));
        var progress = holder.GetDatabase("Progress")!;
        ((BoolDatabaseVariable)progress["radioRepaired"]!).value = true;
        var template = Fallow.Engine.Resources.Assets.Load<Fallow.Engine.Content.Template>("UI/Palmtop/AchivementRow")!;
        var record = Fallow.Engine.Resources.Assets.Load<AchivementData>("Progress/Radio")!;
        var panel = template.Instantiate().Get<AchivementPanel>()!;
        panel.Init(record);
        Assert.True(panel.toggle!.Object.ActiveSelf);
        Assert.True(panel.toggle.IsOn);
        Assert.False(panel.positiveSlider!.Object.ActiveSelf);
        // Its picture shows; a record without one leaves no empty square beside its name.
        Assert.True(panel.icon!.Enabled && panel.icon.sprite != null && panel.icon.sprite.Texture.CountColours() > 3);
        var bare = template.Instantiate().Get<AchivementPanel>()!;
        bare.Init(new AchivementData { value = record.value });
        Assert.False(bare.icon!.Enabled);

        // One variable serves as both value and visibility; turned to false below, it must hide
        // the whole row, not just untick the box.
        var hidden = new AchivementData { value = record.value, visibility = record.value };
        ((BoolDatabaseVariable)progress["radioRepaired"]!).value = false;
        var row = template.Instantiate();
        row.Get<AchivementPanel>()!.Init(hidden);
        Assert.False(row.ActiveSelf);
    }
}
