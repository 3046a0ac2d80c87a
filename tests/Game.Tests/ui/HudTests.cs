/*
 * Loads the first location for each test, changes something through the static UI manager, the
 * fade controller or the player's own callback, and reads the result from the scene's widgets.
 * Start hands out the game, and the test disposes it. Step counts frames and Run counts seconds; a
 * check with no frame between it and the change proves that the change acts at once. The pause is
 * static state, so a test that holds it releases it with the same object.
 */
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.ui;

/// The HUD on the first location: its opacity under the screen fade, the fade itself, the message line and
/// the readouts of health, pulse and ammunition.
public class HudTests
{
    static UIManager Hub => UIManager.Instance!;

    /// <summary>
    /// Lets two frames pass before the look-ups. The caller owns the returned game and must dispose
    /// it.
    /// </summary>
    static (TestGame Game, FadeController Fade, CanvasGroup Hud) Start()
    {
        var game = TestGame.Load("TestLevel1");
        game.Step(2);
        return (game, Hub.FadeController!, game.Find("LevelServices/HUD").Get<CanvasGroup>()!);
    }

    [Fact]
    public void The_HUD_darkens_with_the_fade_and_still_takes_input_at_full_fade()
    {
        var (game, fade, hud) = Start();
        using var _ = game;
        fade.FadeLevel = 0.25f;
        game.Step();
        Assert.Equal(0.75f, hud.alpha, 4);
        fade.FadeLevel = 1;
        game.Step();
        Assert.Equal(0f, hud.alpha);
        // A full fade takes only the alpha. Hiding through IsVisible turns interactable off as
        // well, as the next test checks.
        Assert.True(hud.interactable && hud.blocksHits);

        // At full fade the HUD counts as hidden: asking it shown tells the listeners again.
        int shown = 0;
        Hub.OnBecomeVisible.AddListener(() => shown++);
        Hub.IsVisible = true;
        // No frame passes after the assignment, so the setter itself must raise the event.
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Hiding_and_showing_the_HUD_within_one_frame_leaves_it_shown()
    {
        var (game, _, hud) = Start();
        using var __ = game;
        int hidden = 0, shown = 0;
        Hub.OnBecomeInvisible.AddListener(() => hidden++);
        Hub.OnBecomeVisible.AddListener(() => shown++);
        Hub.IsVisible = false;
        Hub.IsVisible = true;
        game.Step();
        Assert.Equal(1f, hud.alpha);
        Assert.True(Hub.IsVisible);
        Assert.Equal((1, 1), (hidden, shown));

        Hub.IsVisible = false;
        game.Step();
        Assert.Equal(0f, hud.alpha);
        Assert.False(hud.interactable);
        Hub.IsVisible = false;
        Assert.Equal(2, hidden);   // nothing new: it is hidden and was asked so
    }

    [Fact]
    public void The_fade_eases_at_its_speed_clamps_a_set_level_and_stands_still_while_paused()
    {
        var (game, fade, _) = Start();
        using var __ = game;
        fade.fadeChangeSpeed = 0.5f;
        fade.TargetFadeLevel = 1;
        game.Step();
        // The distance left is 1, so the first step is 1 × 0.5 × 1/60 of a second, or 1/120.
        Assert.Equal(1f / 120, fade.FadeLevel, 4);
        game.Run(2);
        // A constant 0.5 a second would be at 1 by now, outside the range. A step in proportion to
        // the distance left gives about 0.63.
        Assert.InRange(fade.FadeLevel, 0.4f, 0.9f);

        fade.FadeLevel = 1.7f;
        // Setting the level directly also sets the target, otherwise the fade would start easing
        // away from the new level.
        Assert.Equal((1f, 1f), (fade.FadeLevel, fade.TargetFadeLevel));
        Assert.Equal(fade.fadeColor, fade.CurrentColor);

        // This also puts the target at 0, so the 1 set under the pause is what could move the
        // level during the 30 frames.
        fade.FadeLevel = 0;
        GameTime.HoldPause(this);
        fade.TargetFadeLevel = 1;
        game.Step(30);
        Assert.Equal(0f, fade.FadeLevel);
        GameTime.ReleasePause(this);
    }

    sealed class NightVision : Behaviour, IColorReplacer
    {
        public Color Color => new(0.2f, 1, 0.2f, 0.3f);
    }

    [Fact]
    public void A_colour_replacer_tints_the_picture_at_no_fade_and_one_destroyed_is_dropped()
    {
        var (game, fade, _) = Start();
        using var __ = game;
        var device = new SceneObject("Night vision").Add<NightVision>();
        fade.AddReplacer(device);
        fade.AddReplacer(device);
        game.Step();
        Assert.Equal(device.Color, fade.CurrentColor);
        Assert.Equal(device.Color, fade.Get<Image>()!.color);
        Assert.Single(fade.replacers);

        // Nothing takes the device off the list by hand: the fade has to notice the destroyed
        // object by the next frame and go back to its normal colour.
        EngineObject.DestroyNow(device.Object);
        game.Step();
        Assert.Empty(fade.replacers);
        Assert.Equal(fade.normalColor, fade.CurrentColor);
    }

    [Fact]
    public void A_message_flashes_its_background_and_fades_in_real_time_while_the_game_is_paused()
    {
        var (game, _, _) = Start();
        using var __ = game;
        var text = game.Find("LevelServices/HUD/Message/Text").Get<FadeText>()!;
        var back = game.Find("LevelServices/HUD/Message").Get<Image>()!;
        Assert.Equal(0f, back.color.A);

        GameTime.HoldPause(this);
        Hub.ShowText("The door is locked");
        Assert.Equal("The door is locked", text.Text);
        Assert.Equal(1f, text.FadeAlpha);
        float shownBack = back.color.A;
        Assert.True(shownBack > 0);
        game.Run(1.5);
        Assert.InRange(text.FadeAlpha, 0.3f, 0.7f);    // real time runs on
        Assert.Equal(shownBack, back.color.A);         // the background waits for game time
        GameTime.ReleasePause(this);

        Hub.ShowText("Game Saved");                     // a new message starts both fades again
        Assert.Equal(1f, text.FadeAlpha);
        game.Run(1);
        Assert.True(back.color.A < 0.05f);
    }

    /// <summary>
    /// Health above 0 but below 1 is raised to 1 for both outputs, so 0.3 gives "1%" and a fill of
    /// 0.01, not 0.003. Otherwise the text drops the fraction and the fill keeps it: 99.9 reads
    /// "99%" at 0.999. Negative values stop at 0, but 101 passes uncut.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "1%", 0.01f)]
    [InlineData(0f, "0%", 0f)]
    [InlineData(-5f, "0%", 0f)]
    [InlineData(99.9f, "99%", 0.999f)]
    [InlineData(101f, "101%", 1.01f)]
    public void Health_shows_whole_percents_cut_down_and_a_living_player_never_shows_0(float percent, string text, float fill)
    {
        var (game, _, _) = Start();
        using var __ = game;
        game.Player.Object.FPPlayer!.HUDUpdateHpPercent!(percent);
        Assert.Equal(text, game.Find("LevelServices/HUD/Bars/Health/Percent").Get<Label>()!.Text);
        Assert.Equal(fill, game.Find("LevelServices/HUD/Bars/Health/Fill").Get<Image>()!.fillAmount, 4);
    }

    /// <summary>
    /// Unlike health, the text is rounded, with halves going to the even number: 49.5 becomes 50
    /// and 48.5 becomes 48. The fill uses the unrounded value, so 49.5 fills 0.495.
    /// </summary>
    [Theory]
    [InlineData(49.5f, "50%", 0.495f)]
    [InlineData(48.5f, "48%", 0.485f)]
    [InlineData(-3f, "0%", 0f)]
    public void Pulse_rounds_halves_to_even_and_never_goes_below_0(float percent, string text, float fill)
    {
        var (game, _, _) = Start();
        using var __ = game;
        Hub.energy.Update(percent);
        Assert.Equal(text, game.Find("LevelServices/HUD/Bars/Pulse/Percent").Get<Label>()!.Text);
        Assert.Equal(fill, game.Find("LevelServices/HUD/Bars/Pulse/Fill").Get<Image>()!.fillAmount, 4);
    }

    [Fact]
    public void The_counter_reuses_the_text_of_a_pair_and_a_full_magazine_hides_reload()
    {
        var (game, _, _) = Start();
        using var __ = game;
        var counter = game.Find("LevelServices/HUD/Weapon/Counter").Get<Label>()!;
        var reload = game.Find("LevelServices/HUD/TouchHUD/Reload");
        // The first and third numbers make the text; the second is the size of a full magazine, so
        // 7 of 8 leaves reload visible and 8 of 8 hides it.
        Hub.UpdateAmmoCount(7, 8, 16);
        string first = counter.Text;
        Assert.Equal("7/16", first);
        Assert.True(reload.ActiveSelf);
        Hub.UpdateAmmoCount(8, 8, 16);
        Assert.False(reload.ActiveSelf);
        Hub.UpdateAmmoCount(7, 8, 16);
        // Same compares references: after 8/16 was shown in between, the counter must bring back
        // the very string made for 7/16, not an equal new one.
        Assert.Same(first, counter.Text);
        Assert.Same(PersentStringsHolder.GetPersent(42), PersentStringsHolder.GetPersent(42.9f));
        Hub.UpdatePrecentage(0.425f);
        Assert.Equal("42%", counter.Text);
    }

    [Fact]
    public void Hiding_the_weapon_darkens_its_picture_and_hides_its_buttons_and_taking_it_out_shows_zoom_only_for_a_zoomable_one()
    {
        var (game, _, _) = Start();
        using var __ = game;
        var picture = game.Find("LevelServices/HUD/Weapon/Picture").Get<Image>()!;
        var fire = game.Find("LevelServices/HUD/TouchHUD/Fire");
        var zoom = game.Find("LevelServices/HUD/TouchHUD/Zoom");
        Assert.False(fire.ActiveSelf);   // no weapon in hand at the start
        Hub.UpdateWeaponSkin(null, null);
        Assert.True(picture.Enabled && fire.ActiveSelf);
        Assert.False(zoom.ActiveSelf);
        // Hiding paints the picture black and showing it paints it white again; HideWeaponSkin
        // below disables the picture instead.
        Hub.OnHideWeapon(true, null);
        Assert.Equal(Color.Black, picture.color);
        Assert.False(fire.ActiveSelf);
        Hub.OnHideWeapon(false, null);
        Assert.Equal(Color.White, picture.color);
        Assert.True(fire.ActiveSelf);
        Hub.HideWeaponSkin();
        Assert.False(picture.Enabled || fire.ActiveSelf);
    }

    [Fact]
    public void The_load_state_shows_the_overload_notice_while_stuck_and_the_inventory_button_takes_its_skin()
    {
        var (game, _, _) = Start();
        using var __ = game;
        var notice = game.Find("LevelServices/HUD/Overload").Get<Label>()!;
        var skin = game.Find("LevelServices/HUD/InventoryButton").Get<Image>()!;
        Assert.False(notice.Enabled);
        Hub.OnChangePlayerState(WeightHandler.STATE.Stuck);
        Assert.True(notice.Enabled);
        Assert.Same(Hub.inventoryButton.stuckSkin, skin.sprite);
        Hub.OnChangePlayerState(WeightHandler.STATE.Overload);
        Assert.False(notice.Enabled);
        Assert.Same(Hub.inventoryButton.overLoadSkin, skin.sprite);
        // Two nulls would pass Same, so this makes sure that the overload skin is really there.
        Assert.NotNull(skin.sprite);
    }
}
