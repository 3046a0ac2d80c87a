using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.MiniGames;

/// The texts of a note lying in the world, read on the note screen.
public class NoteMinigameTextProvider : Behaviour
{
    public LocalizedStringBundle title = new();
    public LocalizedStringBundle[] pages = { new() };
}

/// The note screen: a title and pages turned with two buttons, open until cancelled.
public class NoteMinigame : Behaviour, IMiniGame, ICancelableMiniGame
{
    public Button? previous;
    public Button? next;
    public Hook onCancel = new();
    public int page;
    public Label? title;
    public Label? text;
    [Transient] public LocalizedStringBundle[] pages = Array.Empty<LocalizedStringBundle>();
    // Values the creator fills into its pages ({0}, {1}, ...), such as a generated code.
    object[] fills = Array.Empty<object>();

    public Hook? OnSuccess => null;
    public Hook? OnFailure => null;
    public Hook OnCancel => onCancel;

    public void StartGame(SceneObject creator)
    {
        var provider = creator == null ? null : creator.Get<NoteMinigameTextProvider>();
        if (provider == null)
        {
            // Nothing to read: the screen closes at once rather than keep the player's input locked.
            Log.Error("There are no note text provider on the minigame creator");
            CancelGame();
            return;
        }
        EventManager.Instance.LockInput(this);
        if (title != null) title!.Text = provider!.title;
        pages = provider!.pages ?? Array.Empty<LocalizedStringBundle>();
        fills = creator!.GetAll<IDescriptionStringProvider>().Select(p => (object)p.Value).ToArray();
        page = 0;
        ShowPage();
        if (pages.Length > 1) UpdateButtons();
        else
        {
            if (previous != null) previous!.Object.SetActive(false);
            if (next != null) next!.Object.SetActive(false);
        }
    }

    public void NextPage() => Turn(1);
    public void PreviousPage() => Turn(-1);

    void Turn(int by)
    {
        page = Math.Clamp(page + by, 0, Math.Max(0, pages.Length - 1));
        ShowPage();
        UpdateButtons();
    }

    void ShowPage()
    {
        if (text == null) return;
        string shown = page < pages.Length ? pages[page] : "";
        if (fills.Length > 0)
        {
            try { shown = string.Format(System.Globalization.CultureInfo.InvariantCulture, shown, fills); }
            catch (FormatException) { }   // a page with braces of its own is shown as written
        }
        text!.Text = shown;
    }

    public void UpdateButtons()
    {
        if (previous != null) previous!.interactable = page > 0;
        if (next != null) next!.interactable = page < pages.Length - 1;
    }

    public void CancelGame()
    {
        EventManager.Instance.UnlockInput(this);
        Destroy(Object);
        onCancel.Invoke();
    }
}
