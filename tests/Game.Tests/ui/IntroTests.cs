using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.QuestSystem;
using Fallow.Game.Tests.world;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.ui;

/// The first location's opening slide show: a new game's arrival plays its three slides with music once; skip
/// ends it and its music; a saved game's load or a scene opened on its own shows nothing.
public class IntroTests
{
    static BoolDatabaseVariable Shown() =>
        (BoolDatabaseVariable)PlayerQuestsHolder.Instance!.GetDatabase("TestLevel1")!["introShown"]!;

    static bool InLevel() => Scenes.ActiveName == "TestLevel1" && !MainMenuController.InitialLoadingProcess
        && EngineObject.FindFirst<MainMenuController>() == null && Travel.Done();

    [Theory]
    [InlineData("end")]
    [InlineData("skip")]
    [InlineData("escape")]                                                // the back key skips as the button does
    public void A_new_game_plays_the_intro_once_to_its_end_or_until_skip(string ending)
    {
        using var game = TestGame.Load("MainMenu");
        game.Find("MainMenu/Menu/NewGame").Get<Button>()!.Press();
        Assert.True(game.RunUntil(InLevel, 30), "the new game never reached TestLevel1");
        var show = ImagesDisplayer.Displayer!;
        Assert.True(game.RunUntil(() => show.canvas!.Enabled, 3), "no intro");
        game.Step(2);
        Assert.True(Shown().Value);
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.Equal("Slide1", show.image!.sprite!.Name);
        Assert.Equal("IntroEn", show.source!.Clip!.Name);
        Assert.True(show.source!.IsPlaying);
        game.Run(1);
        Assert.StartsWith("The year the rains", show.text!.Text);
        // the graph's warm caption colour on the dark slide, not the black of a copy that lost it
        var c = show.text!.color;
        Assert.Equal((0.95f, 0.9f, 0.8f), (c.R, c.G, c.B));
        game.Run(5);
        Assert.Equal("Slide2", show.image!.sprite!.Name);

        if (ending == "skip") show.Transform.Find("Skip")!.Object.Get<Button>()!.onClick.Invoke();
        else if (ending == "escape") game.Press(Fallow.Engine.Input.Key.Escape).Step(2);
        else game.Run(10);
        game.Step(3);
        Assert.False(show.canvas!.Enabled);
        Assert.Null(show.image!.sprite);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.True(game.RunUntil(() => !show.source!.IsPlaying, 3), "the intro music played on");
    }

    [Fact]
    public void A_scene_opened_on_its_own_or_a_later_load_shows_nothing()
    {
        using var game = TestGame.Load("TestLevel1");
        EventManager.Instance.LoadFinalStage();
        game.Run(1);
        Assert.False(ImagesDisplayer.Displayer!.canvas!.Enabled);
        Assert.False(Shown().Value);
    }
}
