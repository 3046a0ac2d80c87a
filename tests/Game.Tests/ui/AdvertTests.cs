/*
 * Plays the television's rewarded advert, a plain advert, the sign-in and the link button in a
 * loaded level, with simulated keys, clicks and game time. The television tests start from
 * AtTheTelevision, which hands over a running game that the caller must dispose. From there F
 * opens the modal window, and its buttons lead to the advert or back to play. The sign-in and link
 * tests change static switches, FailSignIn and ProcessStarter, so they put them back in a finally
 * block to keep later tests unaffected.
 */
using System.Diagnostics;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.ui;

/// The office television's rewarded advert, the sign-in button and the link button of the first location.
public class AdvertTests
{
    static Link.ModalWindow? Window() => EngineObject.FindFirst<Link.ModalWindow>();

    /// <summary>
    /// Places the player before the television, turns the camera to it and lets three frames pass.
    /// The look item is checked here, so a wrong position or angle fails at once and not later as a
    /// window that did not open.
    /// </summary>
    static (TestGame game, AdsTV tv) AtTheTelevision()
    {
        var game = TestGame.Load("TestLevel1");
        InputState.MouseActsAsTouch = true;
        var tv = game.Find("Lockups/Television").Get<AdsTV>()!;
        game.Player.TeleportTo(new Vector3(20.5f, 0.05f, 21.4f), 0);
        game.Player.Camera.SetRotation(new Vector2(10, 0));
        game.Step(3);
        Assert.Same(tv, EventManager.Instance.GetLookItem!());
        return (game, tv);
    }

    [Fact]
    public void A_watched_advert_pays_300_once_a_skipped_one_keeps_the_window_and_the_icon_turns_unusable()
    {
        var (game, tv) = AtTheTelevision();
        // The underscore is a real variable here: it disposes the game when the method ends, also
        // after a failed assertion.
        using var _ = game;
        var player = Player.Instance!;
        int money = player.Money;
        Assert.Same(tv.sprite, tv.GetSprite);
        int rewarded = 0;
        // Added before the first advert, so a reward wrongly given for the skipped one would be
        // counted too.
        tv.onRewarded.AddListener(() => rewarded++);

        game.Press(Key.F).Step(2);
        var window = Window()!;
        Assert.Equal((string)tv.modalMessage, window.TextField!.Text);
        Assert.True(EventManager.Instance.IsInputFreezed);
        game.Click(window.YesButton!.Object);
        Assert.True(Advertisement.IsShowing);
        Assert.Same(tv.cantUseSprite, tv.GetSprite);  // no advert is ready while one shows
        game.Click(TestGame.Screen("Advert")!.Transform.Find("Skip")!.Object);
        Assert.False(Advertisement.IsShowing);
        Assert.Equal(money, player.Money);           // skipped: nothing paid, still asking
        Assert.NotNull(Window());
        Assert.True(EventManager.Instance.IsInputFreezed);

        game.Click(window.YesButton!.Object);
        // The second advert still shows 4.5 seconds on and is gone after 0.6 more, 5.1 in all,
        // which brackets its length from both sides.
        game.Run(4.5);
        Assert.True(Advertisement.IsShowing);
        game.Run(0.6);
        Assert.False(Advertisement.IsShowing);
        Assert.Equal((money + 300, 1), (player.Money, rewarded));
        Assert.Equal((string)tv.message, UIManager.Instance!.ShownText);
        Assert.Null(Window());
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Same(tv.cantUseSprite, tv.GetSprite);

        game.Press(Key.F).Step(2);                    // paid: the television does nothing more
        Assert.Null(Window());
        Assert.Equal(money + 300, player.Money);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void No_closes_the_window_and_frees_the_input_without_an_advert()
    {
        var (game, _) = AtTheTelevision();
        using var __ = game;
        game.Press(Key.F).Step(2);
        game.Click(Window()!.NoButton!.Object);
        Assert.Null(Window());
        Assert.False(Advertisement.IsShowing);
        Assert.False(EventManager.Instance.IsInputFreezed);
    }

    [Fact]
    public void Each_sign_in_answers_its_own_callback_once_and_the_button_shows_the_answer_by_colour()
    {
        using var game = TestGame.Load("TestLevel1");
        Assert.NotNull(game.Find("LevelServices").Scene);
        Assert.Single(EngineObject.FindAll<SocialController>(), s => s.Object.Name == "Social");
        var answers = new List<string>();
        try
        {
            GameServices.FailSignIn = true;
            // The answers carry the name of their request. If the second sign-in also called the
            // first callback, the list would gain a "first True" and the comparison below would
            // fail.
            SocialController.Authentificate(ok => answers.Add("first " + ok));
            game.Step(2);
            GameServices.FailSignIn = false;
            SocialController.Authentificate(ok => answers.Add("second " + ok));
            game.Step(2);
            Assert.Equal(new[] { "first False", "second True" }, answers);

            var button = game.Find("LevelServices/HUD/Options/Console/SignIn");
            button.Get<AuthentificationButton>()!.OnClick();
            game.Step(2);
            Assert.Equal(new Color(0, 1, 0, 1), button.Get<Image>()!.color);
            Assert.Contains(Log.Lines, l => l.Text == "Authentification status True");
            // The button is green by now, so red after this click proves that the colour follows
            // the latest answer.
            GameServices.FailSignIn = true;
            button.Get<AuthentificationButton>()!.OnClick();
            game.Step(2);
            Assert.Equal(new Color(1, 0, 0, 1), button.Get<Image>()!.color);
        }
        finally { GameServices.FailSignIn = false; }
        // A progress of 150 is accepted but kept as 100, the upper bound.
        Assert.True(GameServices.ReportProgress("crates", 150));
        Assert.Equal(100, GameServices.Progress("crates"));   // kept in the preference store
        Assert.Equal(100, Preferences.GetFloat(GameServices.AchievementKeyPrefix + "crates"));
    }

    [Fact]
    public void A_plain_advert_shows_once_its_delay_after_the_service_is_ready()
    {
        using var game = TestGame.Load("TestLevel1");
        var ads = new SceneObject("Ads").Add<Ads>();
        // After 2.9 seconds the flag is already set though nothing shows, so wasShown means the
        // showing is claimed, not that it has begun. The advert appears by 3.1 seconds.
        game.Run(2.9);
        Assert.True(ads.wasShown);
        Assert.False(Advertisement.IsShowing);
        game.Run(0.2);
        Assert.True(Advertisement.IsShowing);
        Advertisement.Skip();
        // Four seconds outlast the first wait, so a repeated advert would have had time to appear.
        game.Run(4);
        Assert.False(Advertisement.IsShowing);       // at most once
    }

    [Fact]
    public void The_link_button_opens_the_last_asked_link_after_its_delay_and_only_web_links()
    {
        using var game = TestGame.Load("TestLevel1");
        var opened = new List<string>();
        // Takes the place of starting a real process: it notes the last argument, the address, and
        // reports success.
        Application.ProcessStarter = start => { opened.Add(start.ArgumentList[^1]); return true; };
        try
        {
            var opener = game.Find("LevelServices/HUD/Options/Console/Link").Get<URLOpener>()!;
            opener.OpenURL("https://example.org/first");
            // Asked again before the first delay has run out. Both waits still end in an opening,
            // but each uses the latest address, hence the second link twice and the first not at
            // all.
            opener.OpenURL("https://example.org/second");
            game.Run(0.1);
            Assert.Empty(opened);
            game.Run(0.2);
            Assert.Equal(new[] { "https://example.org/second", "https://example.org/second" }, opened);

            opener.OpenURL("file:///etc/passwd");
            // As long as the 0.1 and 0.2 seconds above together, so an accepted address would have
            // been opened by now.
            game.Run(0.3);
            Assert.Equal(2, opened.Count);
            Assert.Contains(TestGame.Errors(), e => e.StartsWith("Refused to open the address file:"));
        }
        finally { Application.ProcessStarter = null; }
    }
}
