using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.ui;

/// The first location's opening slide show: it waits for a game's arrival, plays its three slides with music
/// and runs once; skip ends it.
public class IntroTests
{
    static BoolDatabaseVariable Shown() =>
        (BoolDatabaseVariable)PlayerQuestsHolder.Instance!.GetDatabase("TestLevel1")!["introShown"]!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_intro_plays_once_on_arrival_to_its_end_or_until_skip(bool skip)
    {
        using var game = TestGame.Load("TestLevel1");
        var show = ImagesDisplayer.Displayer!;
        game.Step(10);
        Assert.False(show.canvas!.Enabled);   // a scene opened on its own shows nothing
        EventManager.Instance.LoadFinalStage();
        game.Step(3);
        Assert.True(show.canvas!.Enabled);
        Assert.True(Shown().Value);
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.Equal("Slide1", show.image!.sprite!.Name);
        Assert.Equal("IntroEn", show.source!.Clip!.Name);
        Assert.True(show.source!.IsPlaying);
        game.Run(1);
        Assert.StartsWith("The year the rains", show.text!.Text);
        game.Run(5);
        Assert.Equal("Slide2", show.image!.sprite!.Name);

        if (skip) game.Find("LevelServices/SlideShow/Skip").Get<Button>()!.onClick.Invoke();
        else game.Run(10);
        game.Step(3);
        Assert.False(show.canvas!.Enabled);
        Assert.Null(show.image!.sprite);
        Assert.False(EventManager.Instance.IsInputFreezed);

        EventManager.Instance.LoadFinalStage();   // a later arrival: no second showing
        game.Step(3);
        Assert.False(show.canvas!.Enabled);
    }
}
