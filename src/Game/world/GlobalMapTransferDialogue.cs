/*
 * Asks the travel question through a canvas group whose alpha, interactable and hit flags change
 * together. An entry point calls Show with two callbacks, and a button press hides the group and
 * runs one of them. Hiding leaves the object itself active, so the component can go on listening
 * for the player's death.
 */
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The question shown when the avatar reaches an entry point: go, or stay on the map. Each button hides the
/// dialogue first, then runs the caller's answer; the player's death hides it unanswered.
public class GlobalMapTransferDialogue : Behaviour
{
    public Label? descriptionText;
    public Button? goButton;
    public Button? cancelButton;
    CanvasGroup? canvasGroup;

    public CanvasGroup? CanvasGroup
    {
        get
        {
            if (canvasGroup == null) canvasGroup = Get<CanvasGroup>();
            return canvasGroup == null ? null : canvasGroup;
        }
    }

    public bool IsShown { get { var g = CanvasGroup; return g != null && g!.alpha > 0.5f; } }

    protected override void OnEnabled() => EventManager.Instance.OnPlayerDie += OnPlayerDie;
    protected override void OnDisabled() => EventManager.Instance.OnPlayerDie -= OnPlayerDie;

    void OnPlayerDie(Player player) => Hide();

    public void Show(GlobalMapEntryPoint point, System.Action onSuccess, System.Action onCancel)
    {
        if (descriptionText != null) descriptionText!.Text = point.Description;
        ChangeVisibilityState(true);
        if (goButton != null)
        {
            // The dialogue is reused between entry points, so old listeners go first; otherwise
            // one press would also run the callbacks of earlier questions.
            goButton!.onClick.RemoveAllListeners();
            goButton.onClick.AddListener(() => { Hide(); onSuccess(); });
        }
        if (cancelButton != null)
        {
            cancelButton!.onClick.RemoveAllListeners();
            cancelButton.onClick.AddListener(() => { Hide(); onCancel(); });
        }
    }

    public void Hide() => ChangeVisibilityState(false);

    public void ChangeVisibilityState(bool state)
    {
        var g = CanvasGroup;
        // Without a canvas group nothing is shown or hidden, and IsShown stays false.
        if (g == null) return;
        g!.alpha = state ? 1 : 0;
        g.interactable = state;
        g.blocksHits = state;
    }
}
