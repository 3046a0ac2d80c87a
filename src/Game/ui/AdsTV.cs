/*
 * Trades a watched advert for money: OnUse opens the window and locks input, yes starts the
 * advert, and its result callback pays and closes the window. A set windowInstance means the
 * question is open and blocks a second one; isDisabled means the reward was paid. The no button,
 * the window's cancel, the reward and the destruction of the set all end in Close, which releases
 * the input lock.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A television in the world that offers a rewarded video advert: asked in a yes/no window, a video watched
/// to the end pays money once. The paid state lasts as long as the scene.
public class AdsTV : Behaviour, InteractionObject, IInputLocker
{
    public Template? window;
    public Hook onRewarded = new();
    public string placementID = "rewardedVideo";
    public Sprite? sprite;
    public Sprite? cantUseSprite;
    public int reward = 300;
    public LocalizedStringBundle name = new();
    public LocalizedStringBundle message = new();
    public LocalizedStringBundle modalMessage = new();
    [Transient] public bool isDisabled;
    [Transient] public Link.ModalWindow? windowInstance;

    public void OnUse(Player player)
    {
        if (isDisabled || windowInstance != null) return;
        if (window == null) { Log.Error("No window to ask in"); return; }
        var made = window!.Instantiate().Get<Link.ModalWindow>();
        if (made == null) { Log.Error("No window to ask in"); return; }
        windowInstance = made;
        if (made!.TextField != null) made.TextField!.Text = modalMessage;
        if (made.YesButton != null) made.YesButton!.onClick.AddListener(OnYes);
        if (made.NoButton != null) made.NoButton!.onClick.AddListener(Close);
        made.OnCancel.AddListener(Close);
        // Locked last, after the early returns, so the lock is taken only when there is a window
        // whose closing releases it.
        EventManager.Instance.LockInput(this);
    }

    void OnYes()
    {
        // The window stays open while the advert runs, so a further press of yes is ignored until
        // it ends.
        if (isDisabled || Advertisement.IsShowing) return;
        Advertisement.Show(placementID, result =>
        {
            // Skipped or failed: the window stays, and yes may be pressed again.
            if (result != ShowResult.Finished) return;
            GetReward();
            Close();
        });
    }

    void Close()
    {
        EventManager.Instance.UnlockInput(this);
        if (windowInstance != null) Destroy(windowInstance!.Object);
        windowInstance = null;
    }

    /// <summary>
    /// Pays on every call; the once-only rule rests on the isDisabled checks in OnUse and OnYes.
    /// </summary>
    public void GetReward()
    {
        var player = Player.Instance;
        if (player != null) player!.Money += reward;
        onRewarded.Invoke();
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowText(message);
        isDisabled = true;
    }

    public Sprite? GetSprite => isDisabled || !Advertisement.IsReady(placementID) ? cantUseSprite : sprite;
    public string? GetName => name;
    public bool CanInteract(Player player) => true;
    public void OnSeenByPlayer() { }

    protected override void OnDestroyed()
    {
        // When the set goes while its question is open, the input lock must be released here, or
        // it would outlast the set.
        if (windowInstance != null) Close();
    }
}
