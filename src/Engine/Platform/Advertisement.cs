using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Engine.Platform;

/// How a shown advert ended.
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// The advertising service, as a local stand-in: every placement is ready while no advert shows, and an
/// advert is a full-screen screen that finishes after a few seconds of real time unless its Skip is pressed.
public static class Advertisement
{
    /// The placement shown when none is named.
    public const string DefaultPlacement = "video";

    /// How long an advert runs, in seconds of real time.
    public static float AdvertSeconds = 5f;

    // Destroyed equals absent: a screen of an earlier engine run reads as none.
    static AdvertScreen? showing;

    public static bool IsShowing => showing != null;

    public static bool IsReady() => IsReady(DefaultPlacement);

    /// A placement with a name is ready whenever no advert is showing.
    public static bool IsReady(string? placementId) => !string.IsNullOrEmpty(placementId) && !IsShowing;

    public static void Show() => Show(DefaultPlacement, null);

    /// Shows the placement's advert; the callback hears how it ended (at once with Failed when it can't show).
    public static void Show(string? placementId, Action<ShowResult>? resultCallback)
    {
        if (!IsReady(placementId))
        {
            resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        showing = AdvertScreen.Make(placementId!, result =>
        {
            showing = null;
            resultCallback?.Invoke(result);
        });
    }

    /// Presses the showing advert's Skip.
    public static void Skip()
    {
        if (showing != null) showing!.Skip();
    }

    sealed class AdvertScreen : Behaviour
    {
        Action<ShowResult>? done;
        double end;
        Label? countdown;

        public static AdvertScreen Make(string placement, Action<ShowResult> done)
        {
            var root = new SceneObject("Advert " + placement);
            EngineObject.KeepAcrossLoads(root);
            var canvas = root.Add<Canvas>();
            canvas.sortOrder = 1000;
            root.Add<CanvasHitTester>();
            Fill(root.Add<Image>(), new Color(0.02f, 0.02f, 0.04f, 1f));
            var title = Text(root, "Title", new Vector2(0, 60), 34);
            title.Text = "Advert";
            var countdown = Text(root, "Countdown", new Vector2(0, 0), 22);

            var skipRect = RectTransform.Create("Skip", root.Transform);
            skipRect.AnchoredPosition = new Vector2(0, -90);
            skipRect.SizeDelta = new Vector2(180, 48);
            skipRect.Object.Add<Image>().color = new Color(0.3f, 0.3f, 0.35f, 1f);
            var skip = skipRect.Object.Add<Button>();
            var skipText = Text(skipRect.Object, "Label", Vector2.Zero, 22);
            skipText.Text = "Skip";

            var screen = root.Add<AdvertScreen>();
            screen.done = done;
            screen.countdown = countdown;
            screen.end = GameTime.RealNow + AdvertSeconds;
            skip.onClick.AddListener(screen.Skip);
            screen.ShowCountdown();
            return screen;
        }

        static void Fill(Image image, Color color)
        {
            var rect = RectTransform.Of(image.Object);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            image.color = color;
        }

        static Label Text(SceneObject parent, string name, Vector2 at, int size)
        {
            var rect = RectTransform.Create(name, parent.Transform);
            rect.AnchoredPosition = at;
            rect.SizeDelta = new Vector2(600, 48);
            var label = rect.Object.Add<Label>();
            label.fontSize = size;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.White;
            label.hitTarget = false;
            return label;
        }

        void ShowCountdown()
        {
            if (countdown == null) return;
            int left = (int)Math.Ceiling(Math.Max(0, end - GameTime.RealNow));
            countdown!.Text = "Your reward in " + left + " s";
        }

        protected internal override void OnFrame()
        {
            if (GameTime.RealNow >= end) Close(ShowResult.Finished);
            else ShowCountdown();
        }

        public void Skip() => Close(ShowResult.Skipped);

        void Close(ShowResult result)
        {
            if (done is null) return;
            var heard = done;
            done = null;
            DestroyNow(Object);
            heard(result);
        }
    }
}
