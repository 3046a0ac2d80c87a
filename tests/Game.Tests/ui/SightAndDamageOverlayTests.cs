/*
 * Checks the hub's sniper, damage and loading views at two depths. The first class builds a scope
 * view and a splash by hand, calls them directly, and sends hits to the hub's damage view through
 * the player's bus. The other two classes play a whole transfer and a whole aim and watch the
 * views that the hub itself owns. Zoom steps and splash notices pass through the shared
 * EventManager.Instance, so the hand-built views also need a loaded level behind them.
 */
using System.Numerics;
using Fallow.Game.Tests.world;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.ui;

/// The hub's views over the world on TestLevel1: the scope's zoom steps, the damage splash and arrow, and the
/// loading splash's bar.
public class SightAndDamageOverlayTests
{
    /// <summary>
    /// The button starts inactive, so finding it active later proves that the view switched it on.
    /// </summary>
    static Button StepButton(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o.Add<Button>();
    }

    [Fact]
    public void A_three_step_scope_steps_by_buttons_and_zoom_events_within_its_steps_and_closing_forgets_the_step()
    {
        using var game = TestGame.Load("TestLevel1");
        var camera = game.Player.Camera;
        var sight = new SceneObject("Scope").Add<GunSight>();
        sight.type = GunSight.TYPE.Sniper;
        // The order of the zooms sets the steps: step 1 is 30 degrees, step 2 is 20 and step 3 is
        // 10.
        foreach (var fov in new[] { 30f, 20f, 10f }) sight.zooms.Add(new GunSight.Zoom { fov = fov });
        var view = new UIManager.SniperView
        {
            scope = new SceneObject("Overlay").Add<Image>(),
            zoomX1 = StepButton("x1"), zoomX2 = StepButton("x2"), zoomX3 = StepButton("x3"),
        };
        // The order matters: the view gets its camera first, then the sight whose zooms it will
        // use, and only then is it switched on.
        view.Init(camera);
        Assert.False(view.isActive);
        view.SetupSight(sight);
        view.SetActive(true);
        Assert.True(view.zoomX3!.Object.ActiveSelf);
        // Opening selects step 1 straight away; step 0 is kept for a closed view, as the checks
        // after closing show.
        Assert.Equal((1, 30f), (view.currentZoom, camera.Camera.FieldOfView));
        // zoomSounds is a running count, so a sound is detected by comparing it with the value
        // before the action.
        int sounds = view.zoomSounds;

        // what is done, the step and field of view after it, whether a "zoom" sound played
        var steps = new (Action act, int step, float fov, bool sound)[]
        {
            (() => view.zoomX3!.onClick.Invoke(), 3, 10, true),
            (() => view.zoomX3!.onClick.Invoke(), 3, 10, false),          // the same step: nothing
            (() => EventManager.Instance.UpdateZoom(1), 3, 10, false),     // clamped at the last step
            (() => EventManager.Instance.UpdateZoom(-1), 2, 20, true),
            (() => view.zoomX1!.onClick.Invoke(), 1, 30, true),
            (() => EventManager.Instance.UpdateZoom(-1), 1, 30, false),
        };
        // The rows depend on each other, as each starts from the step the last one left: from 1
        // the steps run 3, 3, 3, 2, 1, 1. Adding or moving a row changes what the later ones must
        // expect.
        foreach (var (act, step, fov, sound) in steps)
        {
            act();
            int now = view.zoomSounds;
            Assert.Equal((step, fov, sound), (view.currentZoom, camera.Camera.FieldOfView, now > sounds));
            sounds = now;
        }

        view.SetActive(false);
        Assert.Equal((0, 0f), (view.currentZoom, camera.ZoomOffset));
        EventManager.Instance.UpdateZoom(1);   // no longer listened to
        Assert.Equal(0, view.currentZoom);
        view.SetupSight(sight);
        view.SetActive(true);
        Assert.Equal(1, view.currentZoom);
        // Reopening sounds as well: the count has risen since the table's last row.
        Assert.True(view.zoomSounds > sounds);
        // The count shows only that the view registered a sound; this waits up to a second for the
        // audio manager to report it playing.
        Assert.True(game.RunUntil(() => AudioManager.Instance!.isPlaying("zoom"), 1), "the step sound never played");
    }

    [Fact]
    public void Hits_turn_the_arrow_each_time_and_splash_at_most_every_half_second_bleeding_shows_nothing()
    {
        using var game = TestGame.Load("TestLevel1");
        // The player stands at a known place facing a known way, so that sources ten units to
        // either side on the same line hit from exactly the right and the left.
        game.Player.TeleportTo(new Vector3(0, 0, -20), yaw: 0);
        game.Step(2);
        // The hub took the HUD's three named images when it started.
        var damage = UIManager.Instance!.damageView;
        // The checks below read FadeAlpha, the images' fade level, which is separate from the
        // alpha of their colour.
        var circle = damage.fullScreenSplash!;
        var view = damage.splashImage!;
        var arrow = damage.arrowImage!;
        Assert.Equal(("Damage circle", "Damage view", "Damage arrow"),
            (circle.Object.Get<SingleImage>()!.ImageName, view.Object.Get<SingleImage>()!.ImageName, arrow.Object.Get<SingleImage>()!.ImageName));
        var bus = game.Player.Bus;
        // The delegate is called directly below, which needs a handler to be attached already.
        Assert.True(bus.HUDFlashDamage is not null);
        Assert.Equal(0, circle.FadeAlpha);
        var right = new SceneObject("Right").Transform;
        right.Position = new Vector3(10, 0, -20);
        var left = new SceneObject("Left").Transform;
        left.Position = new Vector3(-10, 0, -20);

        bus.HUDFlashDamage!(new DamageInfo(5, right, DamageInfo.DamageType.Bullet));
        Assert.Equal(0.4f, circle.FadeAlpha, 2);     // full health
        Assert.Equal(1, arrow.FadeAlpha);
        var first = arrow.Transform.Rotation;
        // At 0.3 s the next hit falls inside the half second between splashes: it must turn the
        // arrow and bring it back to full, yet leave the circle fading.
        game.Run(0.3);
        float faded = circle.FadeAlpha;
        bus.HUDFlashDamage!(new DamageInfo(5, left, DamageInfo.DamageType.Bullet));
        Assert.Equal(1, arrow.FadeAlpha);
        Assert.NotEqual(first, arrow.Transform.Rotation);   // the arrow turned the other way
        Assert.True(circle.FadeAlpha <= faded);              // no second splash within half a second
        // A quarter turn about the screen's normal, one way for each side.
        Assert.Equal(MathF.PI / 2, 2 * MathF.Acos(MathF.Abs(first.W)), 2);
        // A rotation's W is the cosine of half its angle, hence the doubled arc cosine above: a W
        // of 0.707 gives a quarter turn. Equal Z values of opposite sign then mean equal turns in
        // opposite directions.
        Assert.Equal(-first.Z, arrow.Transform.Rotation.Z, 2);

        // This makes 0.6 s since the first splash, so the half-second limit cannot be what keeps
        // the bleeding hit from showing.
        game.Run(0.3);
        // A fade of zero length clears the image at once, so any alpha found after the hit must
        // come from the hit.
        arrow.CrossFadeAlpha(0, 0, true);
        circle.CrossFadeAlpha(0, 0, true);
        bus.HUDFlashDamage!(new DamageInfo(5, right, DamageInfo.DamageType.Bleeding));
        Assert.Equal((0f, 0f), (circle.FadeAlpha, arrow.FadeAlpha));

        // Almost dead: both images at full strength, fading out over two seconds of real time.
        bus.GetPlayerHpPercent = () => 0.5f;
        // Health is read through the replaced delegate on a scale of 100, so 0.5 is half a
        // percent. The splash grows as health falls, from 0.4 at full health to 1 here.
        bus.HUDFlashDamage!(new DamageInfo(5, null, DamageInfo.DamageType.Fall));
        Assert.Equal((1f, 1f), (circle.FadeAlpha, view.FadeAlpha));
        var hold = new object();
        // With the game paused the fade must go on in real time: one second of a two-second fade
        // leaves about 0.5, the middle of the range checked below.
        GameTime.HoldPause(hold);
        try { game.Run(1); }
        finally { GameTime.ReleasePause(hold); }
        Assert.InRange(view.FadeAlpha, 0.35f, 0.65f);
        Assert.Equal(0, arrow.FadeAlpha);   // no source, no arrow
    }

    [Fact]
    public void Hiding_the_loading_splash_resets_its_bar_and_showing_it_leaves_the_bar()
    {
        using var game = TestGame.Load("TestLevel1");
        var root = new SceneObject("Splash");
        var bar = new SceneObject("Bar").Add<Image>();
        var splash = new UIManager.LevelSplashScreen { root = RectTransform.Of(root), progressbar = bar };
        var notices = new List<bool>();
        Action<bool> listen = notices.Add;
        EventManager.Instance.OnLevelSplashScreenStateChanged += listen;
        splash.SetActive(true);
        // The bar is filled while the splash shows, so that the zero found after hiding comes from
        // the hiding itself.
        splash.UpdateProgressBar(0.6f);
        splash.SetActive(false);
        Assert.Equal(0, bar.fillAmount);
        Assert.False(root.ActiveSelf);
        // The bar can be set while the splash is hidden, and showing it must not clear the 0.3.
        splash.UpdateProgressBar(0.3f);
        splash.SetActive(true);
        Assert.Equal(0.3f, bar.fillAmount);
        Assert.True(splash.IsActive && root.ActiveSelf);
        // Each SetActive call raised one notice carrying the new state, in the order of the calls.
        Assert.Equal(new[] { true, false, true }, notices);
    }
}

/// A transfer between levels shows the hub's loading splash with its bar filling, in the level left and in the
/// level arriving, and hides it once the new level is in play.
public class LoadingSplashJourneyTests
{
    [Fact]
    public void A_transfer_shows_the_splash_with_its_bar_filling_and_ends_with_it_hidden_and_empty()
    {
        using var game = Travel.Ready();
        // Kept because Instance refers to another hub once the new level is loaded; the comparison
        // in the wait below tells the two apart.
        var leaving = UIManager.Instance!;
        ApplicationManager.Instance!.ChangeLevel(new Transfer(new SceneReference("assets/Scenes/TestLevel_GlobalMap.scene.json"), "FromTestLevel1"));
        game.Step();
        Assert.True(leaving.levelSplashScreen.root!.Object.ActiveSelf);
        bool shownOnArrival = false;
        float fullest = 0;
        // The condition also records what it sees on each poll, since the splash is hidden and its
        // bar emptied by the time the transfer is done.
        Assert.True(game.RunUntil(() =>
        {
            var ui = UIManager.Instance;
            // Instance may be null between the levels, and the leaving hub's splash must not count
            // as shown on arrival.
            if (ui != null && ui != leaving && ui!.levelSplashScreen.IsActive && ui.levelSplashScreen.root!.Object.ActiveSelf)
            {
                shownOnArrival = true;
                // Keeps the highest fill seen, as the last value would be the zero that hiding
                // leaves.
                fullest = Math.Max(fullest, ui.levelSplashScreen.progressbar!.fillAmount);
            }
            return Travel.Done();
        }, 15), "the transfer never ended");
        var arrived = UIManager.Instance!;
        Assert.True(shownOnArrival);
        Assert.True(fullest > 0.5f, $"the bar reached {fullest}");
        Assert.False(arrived.levelSplashScreen.root!.Object.ActiveSelf);
        Assert.Equal(0, arrived.levelSplashScreen.progressbar!.fillAmount);
        Assert.False(arrived.IsSplashScreenActive);
    }
}

/// Aiming the sniper rifle through its scope: the hub's scope overlay with three step buttons in place of the
/// movement buttons and bars, and no compass, until the aim ends.
public class SniperScopeJourneyTests
{
    [Fact]
    public void Aiming_through_the_scope_shows_the_overlay_and_its_steps_hides_the_compass_and_the_bars()
    {
        using var range = new weapons.ArmedPlayer();
        // The inventory gets a copy, so that the shared catalogue entry is not the item being
        // carried.
        var compassItem = Inventory.AllItems.First(i => i.PickUpPath == "assets/Resources/Items/Pickups/Compass.object").Copy();
        range.Inventory.m_holder!.Add(compassItem);
        range.Equip("Sniper rifle");
        range.UntilReady();
        var ui = UIManager.Instance!;
        var compass = EngineObject.FindFirst<Compass>()!;
        var compassGroup = compass.Get<CanvasGroup>()!;
        range.Game.Step();
        // The compass must show before the aim, or its zero alpha during the aim would prove
        // nothing.
        Assert.Equal(1, compassGroup.alpha);

        var bus = range.Game.Player.Bus;
        // TryStart reports whether the aim was allowed to begin; the overlay follows only later,
        // so the test waits for it.
        Assert.True(bus.Zoom.TryStart());
        Assert.True(range.Game.RunUntil(() => ui.sniperView.isActive, 3), "the scope never opened");
        range.Game.Step();
        Assert.True(ui.sniperView.scope!.Enabled);
        Assert.True(ui.sniperView.zoomX3!.Object.ActiveSelf);
        Assert.Equal(1, ui.sniperView.currentZoom);
        Assert.Equal(20, range.Game.Player.Camera.Camera.FieldOfView, 1);
        Assert.False(ui.flashlight!.Object.ActiveSelf);
        Assert.False(ui.mainUI!.topBar!.ActiveSelf);
        Assert.Equal(0, compassGroup.alpha);

        // The second step takes the field of view from 20 to 10 within the call, with no frame in
        // between.
        ui.sniperView.zoomX2!.onClick.Invoke();
        Assert.Equal(10, range.Game.Player.Camera.Camera.FieldOfView, 1);

        bus.Zoom.Stop(0);
        Assert.True(range.Game.RunUntil(() => !ui.sniperView.isActive, 3), "the scope never closed");
        // One more frame lets the rest of the interface follow the closed scope before it is
        // checked.
        range.Game.Step();
        Assert.Equal(0, range.Game.Player.Camera.ZoomOffset);
        Assert.True(ui.flashlight!.Object.ActiveSelf);
        Assert.True(ui.mainUI!.topBar!.ActiveSelf);
        Assert.Equal(1, compassGroup.alpha);
    }
}
