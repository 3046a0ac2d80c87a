/*
 * Runs the views laid over the world: scope, reflex sight, damage indication and loading splash.
 * StartOverlays hands them the player's camera and event handler, while the wake, enable, disable
 * and destroy methods add and remove their event subscriptions in pairs. SniperSight picks the
 * overlay from the type of the weapon's sight, sets it up, opens it and hides part of the HUD, and
 * with false it undoes this. Both sight views steer the same camera through its ZoomOffset and put
 * it back to 0 on closing. Damage arrives through the player's HUDFlashDamage delegate, loading
 * progress from SceneLoadManager.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

// The views over the world: the scope and reflex-sight overlays, the damage indication and the loading splash.
public partial class UIManager
{
    /// The scope overlay with its zoom-step buttons.
    [Serializable]
    public class SniperView
    {
        public Image? scope;
        public Button? zoomX1, zoomX2, zoomX3;
        [Transient] public GunSight? m_sight;
        [Transient] public FPCamera? m_camera;
        /// The selected step from 1; 0 while closed.
        [Transient] public int currentZoom;
        /// The step sounds asked for so far (plays close together are spaced out by the sound service).
        [Transient] public int zoomSounds;
        Action? m_X1, m_X2, m_X3;
        Action<int>? m_Update;
        /// <summary>
        /// Tells whether UpdateZoom is subscribed, so opening twice does not make one zoom event
        /// move two steps.
        /// </summary>
        bool listening;

        public void Init(FPCamera? camera)
        {
            m_camera = camera;
            foreach (var b in new[] { zoomX1, zoomX2, zoomX3 })
                if (b != null && !b!.Object.ActiveSelf) b.Object.SetActive(true);
            // Not forced, so a tap on the step already selected neither moves the camera nor plays
            // a sound.
            if (zoomX1 != null) zoomX1!.onClick.AddListener(m_X1 ??= () => SetZoom(1, false));
            if (zoomX2 != null) zoomX2!.onClick.AddListener(m_X2 ??= () => SetZoom(2, false));
            if (zoomX3 != null) zoomX3!.onClick.AddListener(m_X3 ??= () => SetZoom(3, false));
            // On a first Init no sight is set yet, so this hides all three buttons that were just
            // activated.
            SetActive(false);
        }

        /// <summary>
        /// Read from the widgets, not from a flag: the view counts as open when the scope picture
        /// is on or any step button is active.
        /// </summary>
        public bool isActive => scope != null && scope!.Enabled || Shown(zoomX1) || Shown(zoomX2) || Shown(zoomX3);

        static bool Shown(Button? b) => b != null && b!.Object.ActiveSelf;

        public void SetupSight(GunSight sight)
        {
            m_sight = sight;
            if (m_camera != null)
            {
                m_camera!.ZoomOffset = sight.DefaultFov;
                m_camera.SnapZoom();
            }
            // A sight without a scope picture of its own keeps the one already there.
            if (scope != null && sight.ScopeView != null) scope!.sprite = sight.ScopeView;
            // Forced, so a new sight gets its first step even if step 1 is already selected. With
            // a camera present, this replaces the offset set above.
            SetZoom(1, true);
        }

        /// Sets the camera's field of view to the step's; nothing when the step is already selected, unless forced.
        public void SetZoom(int xZoom, bool force)
        {
            if (!force && xZoom == currentZoom) return;
            if (m_sight != null && m_camera != null)
            {
                // Steps count from 1, the sight's list from 0. The offset is the difference to the
                // rendering field of view: a step of 20 against 60 gives -40. A step the sight
                // does not have gives 0, so no zoom.
                m_camera!.ZoomOffset = m_sight!.ZoomStepCount >= xZoom ? m_sight[xZoom - 1] - m_camera.RenderingFieldOfView : 0;
                m_camera.SnapZoom();
            }
            var sound = AudioManager.Instance;
            var player = Player.Instance;
            if (sound != null) sound!.PlaySound(player != null ? player!.Transform : null, "zoom");
            zoomSounds++;
            currentZoom = xZoom;
        }

        /// A zoom-step event: one step in or out, within the sight's steps.
        public void UpdateZoom(int step)
        {
            if (!isActive || m_sight == null) return;
            // The inner Max keeps the upper bound at 1 or more, since Math.Clamp throws when it
            // lies below the lower one. With three steps, one more from step 3 stays at 3 and
            // nothing happens.
            int next = Math.Clamp(currentZoom + step, 1, Math.Max(1, m_sight!.ZoomStepCount));
            if (next != currentZoom) SetZoom(next, false);
        }

        public void SetActive(bool enable)
        {
            var events = EventManager.Instance;
            if (enable && !listening) { events.OnUpdateZoom += m_Update ??= UpdateZoom; listening = true; }
            if (!enable)
            {
                if (listening) { events.OnUpdateZoom -= m_Update; listening = false; }
                if (m_camera != null) m_camera!.ZoomOffset = 0;
                // No step has the number 0, so the next SetZoom is not skipped as already
                // selected.
                currentZoom = 0;
            }
            if (scope != null) scope!.Enabled = enable;
            if (m_sight != null)
            {
                int steps = m_sight!.ZoomStepCount;
                // A single step needs no buttons, two steps use the first two, and three or more
                // use them all.
                if (steps > 1) { Show(zoomX1, enable); Show(zoomX2, enable); }
                if (steps >= 3) Show(zoomX3, enable);
            }
            else { Show(zoomX1, false); Show(zoomX2, false); Show(zoomX3, false); }
        }

        static void Show(Button? b, bool shown) { if (b != null) b!.Object.SetActive(shown); }
    }

    /// The reflex-sight overlay: its offset widens or narrows the normal field of view.
    [Serializable]
    public class ReflexSightView
    {
        public Image? scope;
        [Transient] public FPCamera? m_camera;

        public void Init(FPCamera? camera) => m_camera = camera;

        public bool isActive => scope != null && scope!.Enabled;

        public void SetupSight(GunSight sight)
        {
            if (m_camera != null)
            {
                // DefaultFov is used as the offset as it stands, whereas the scope's steps are
                // fields of view that first have the rendering one subtracted.
                m_camera!.ZoomOffset = sight.DefaultFov;
                m_camera.SnapZoom();
            }
            if (scope != null && sight.ScopeView != null) scope!.sprite = sight.ScopeView;
        }

        public void SetActive(bool enable)
        {
            // Only closing touches the camera here; on opening, the offset comes from SetupSight.
            if (!enable && m_camera != null) m_camera!.ZoomOffset = 0;
            if (scope != null) scope!.Enabled = enable;
        }
    }

    /// The damage indication: a splash whose strength follows the remaining health, and an arrow toward the attacker.
    [Serializable]
    public class DamageView
    {
        /// <summary>
        /// By default the damage types with the values 0 to 12 are shown; a type not in the list
        /// gives neither splash nor arrow.
        /// </summary>
        public List<DamageInfo.DamageType> damageToDisplay = Enumerable.Range(0, 13).Select(i => (DamageInfo.DamageType)i).ToList();
        /// Seconds over which the splash fades out after a hit.
        public float fullScreenSplashDelay = 1;
        public float minDamageDisplaydelay = 0.5f;
        [Transient] public Image? fullScreenSplash, splashImage, arrowImage;
        [Transient] public RectTransform? arrow;
        /// <summary>
        /// Minus infinity lets the first hit pass the delay test whatever the clock shows.
        /// </summary>
        [Transient] public double lastDamageDisplayTime = double.NegativeInfinity;
        [Transient] public FPPlayerEventHandler? m_player;
        Action<DamageInfo>? m_Show;

        public void Init(FPPlayerEventHandler? player)
        {
            var all = EngineObject.FindAll<SingleImage>();
            fullScreenSplash = SingleImage.Find(all, "Damage circle");
            splashImage = SingleImage.Find(all, "Damage view");
            arrowImage = SingleImage.Find(all, "Damage arrow");
            arrow = arrowImage != null ? arrowImage!.Rect : null;
            m_player = player;
            // Assigned, not added: this view takes the place of any handler that was there.
            if (player != null) player!.HUDFlashDamage = m_Show ??= ShowDamage;
            foreach (var image in new[] { fullScreenSplash, splashImage, arrowImage })
                if (image != null) image!.CrossFadeAlpha(0, 0, true);
        }

        public void DeInit()
        {
            // Cleared only while it still holds this view's handler, so one that was set later by
            // something else survives.
            if (m_player != null && m_player!.HUDFlashDamage == m_Show) m_player.HUDFlashDamage = null;
        }

        public void ShowDamage(DamageInfo info)
        {
            if (!damageToDisplay.Contains(info.Type)) return;
            // Comes before the delay test, so the arrow turns for hits that get no splash. With a
            // delay of 0.5, hits at 0, 0.3 and 0.6 seconds turn it three times but splash only at
            // 0 and 0.6.
            if (info.Source != null) ShowArrow(info);
            if (GameTime.Now - lastDamageDisplayTime < minDamageDisplaydelay) return;
            lastDamageDisplayTime = GameTime.Now;
            // Without a player or a health source full health is assumed, which gives the weakest
            // splash.
            float hp = m_player != null && m_player!.GetPlayerHpPercent is not null ? m_player.GetPlayerHpPercent() : 100;
            if (hp < 1)
            {
                Flash(fullScreenSplash, 1, 2);
                Flash(splashImage, 1, 2);
                return;
            }
            // The lower bounds belong to their band: 80 gives 0.4, 79 and 50 give 0.6, 20 gives
            // 0.7 and 19 gives 0.8.
            float strength = hp >= 80 ? 0.4f : hp >= 50 ? 0.6f : hp >= 20 ? 0.7f : 0.8f;
            Flash(fullScreenSplash, strength, fullScreenSplashDelay);
        }

        static void Flash(Image? image, float alpha, float over)
        {
            if (image == null) return;
            // The first call jumps to the strength in no time, and the second fades from there to
            // 0, so their order matters.
            image!.CrossFadeAlpha(alpha, 0, true);
            image.CrossFadeAlpha(0, over, true);
        }

        /// Turns the arrow toward the damage's source, one way for sources on the right, the other for the left.
        public void ShowArrow(DamageInfo info)
        {
            var player = Player.Instance;
            if (player == null || info.Source == null || arrow == null) return;
            var t = player!.Transform;
            var to = info.Source!.Position - t.Position;
            // Height is dropped, so a source uphill does not widen the angle.
            to.Y = 0;
            var forward = t.Forward;
            float angle = 0;
            // A source straight above or below leaves almost no direction; normalizing a zero
            // vector would give NaN, so the angle stays 0.
            if (to.LengthSquared() > 1e-8f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(forward));
                // Rounding can push the cosine just past 1, where Acos returns NaN, hence the
                // clamp.
                angle = MathF.Acos(Math.Clamp(cos, -1, 1));
            }
            var local = t.InverseTransformPoint(info.Source.Position);
            // Acos gives only 0 to pi, without a side, so the side is taken from the source's
            // position in the player's own space. A source square to the right turns the arrow
            // pi/2 about (0, 0, -1), one to the left pi/2 about (0, 0, 1).
            float side = MathF.Atan2(local.X, local.Z) >= 0 ? 1 : -1;
            arrow!.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 0, -side), angle);
            if (arrowImage != null)
            {
                arrowImage!.CrossFadeAlpha(1, 0, true);
                arrowImage.CrossFadeAlpha(0, 3, true);
            }
        }
    }

    /// The loading splash with its progress bar and picture.
    [Serializable]
    public class LevelSplashScreen
    {
        public RectTransform? root;
        public Image? progressbar;
        public RawImage? image;
        [Transient] public bool isActive;

        public RawImage? Image => image;
        public bool IsActive => isActive;

        public void SetActive(bool enable)
        {
            // Recorded before the widgets are checked, so IsActive is right even without them; the
            // event below is sent only when root and bar both exist.
            isActive = enable;
            if (root == null || progressbar == null) return;
            if (root!.Object.ActiveSelf != enable) root.Object.SetActive(enable);
            // Emptied on hiding, so the next splash does not open with the old progress.
            if (!enable && progressbar!.fillAmount > 0) progressbar.fillAmount = 0;
            EventManager.Instance.SendLevelSplashScreenStateChanged(enable);
        }

        public void UpdateProgressBar(float progress)
        {
            if (progressbar != null) progressbar!.fillAmount = Math.Clamp(progress, 0, 1);
        }

        public void SetLoadingScreen(Texture2D texture)
        {
            if (image == null) return;
            image!.Object.SetActive(true);
            image.texture = texture;
        }
    }

    public SniperView sniperView = new();
    public ReflexSightView reflexSightView = new();
    public DamageView damageView = new();
    public LevelSplashScreen levelSplashScreen = new();

    /// <summary>
    /// The splash delegates stay bound to the levelSplashScreen object present at the first
    /// subscription, so that object should not be replaced later.
    /// </summary>
    Action<bool>? m_SniperSight, m_Splash;
    Action<Texture2D>? m_LoadingScreen;
    SceneLoadManager.UpdateProgress? m_Progress;

    void WakeOverlays()
    {
        SceneLoadManager.OnChangeSplashScreenState += m_Splash ??= levelSplashScreen.SetActive;
        // A level's hub wakes in the middle of its load: the splash goes on showing.
        if (SceneLoadManager.SplashScreenShown) levelSplashScreen.SetActive(true);
    }

    void EnableOverlays()
    {
        var events = EventManager.Instance;
        events.OnSniperZoom += m_SniperSight ??= SniperSight;
        events.OnSetLoadingScreen += m_LoadingScreen ??= OnSetLoadingScreen;
        SceneLoadManager.OnUpdateLoadingProgress += m_Progress ??= levelSplashScreen.UpdateProgressBar;
    }

    void DisableOverlays()
    {
        var events = EventManager.Instance;
        events.OnSniperZoom -= m_SniperSight;
        events.OnSetLoadingScreen -= m_LoadingScreen;
        SceneLoadManager.OnUpdateLoadingProgress -= m_Progress;
    }

    void StartOverlays(Player? player)
    {
        var camera = player != null ? player!.FPCamera : null;
        sniperView.Init(camera);
        reflexSightView.Init(camera);
        damageView.Init(player != null ? player!.FPPlayer : null);
    }

    void DestroyOverlays()
    {
        if (m_Splash is not null) SceneLoadManager.OnChangeSplashScreenState -= m_Splash;
        damageView.DeInit();
        // Closing also takes UpdateZoom off the event hub, which would otherwise go on calling
        // this view.
        sniperView.SetActive(false);
    }

    public void OnSetLoadingScreen(Texture2D texture) => levelSplashScreen.SetLoadingScreen(texture);

    /// The weapon in hand goes into its sight view (true) or leaves it: the matching overlay, and the HUD's
    /// movement buttons and bars hidden meanwhile.
    public void SniperSight(bool enable)
    {
        if (enable)
        {
            var player = Player.Instance;
            var weapon = player != null ? player!.UsedWeapon : null;
            var sight = weapon != null ? weapon!.Sight : null;
            // Without a weapon or a sight nothing opens, and the HUD controls stay visible.
            if (sight == null) return;
            // Setup must come before opening, because SetActive reads the step count of the stored
            // sight to choose the buttons.
            if (sight!.Type == GunSight.TYPE.Sniper) { sniperView.SetupSight(sight); sniperView.SetActive(true); }
            else if (sight.Type == GunSight.TYPE.ReflexSight) { reflexSightView.SetupSight(sight); reflexSightView.SetActive(true); }
            ShowSightHiddenControls(false);
            return;
        }
        if (sniperView.isActive) sniperView.SetActive(false);
        if (reflexSightView.isActive) reflexSightView.SetActive(false);
        // Runs even when neither overlay was open, so the controls come back in that case too.
        ShowSightHiddenControls(true);
    }

    public void DisableSniperSight() => SniperSight(false);

    void ShowSightHiddenControls(bool shown)
    {
        if (flashlight != null) flashlight!.Object.SetActive(shown);
        if (moveStateButton.button != null) moveStateButton.button!.Object.SetActive(shown);
        if (binocularsButton != null) binocularsButton!.Object.SetActive(shown);
        if (jumpTrigger.eventTrigger != null) jumpTrigger.eventTrigger!.Object.SetActive(shown);
        if (mainUI != null) mainUI!.SetActive(shown);
    }
}
