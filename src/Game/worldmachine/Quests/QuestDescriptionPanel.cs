/*
 * Shows and hides a quest's texts by switching a CanvasGroup's alpha, hit blocking and
 * interactivity together, without deactivating the object. QuestPalmtopItem calls Show, then
 * listens to onHide to bring the quests page back; Hide also runs from the page buttons wired up
 * in OnStart.
 */
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.QuestSystem;

/// The panel showing one quest's name and description over the palmtop; opening any palmtop page closes it.
public class QuestDescriptionPanel : Behaviour
{
    public Label? questName;
    public Label? questDescription;
    public Hook onShow = new();
    public Hook onHide = new();

    CanvasGroup? group;

    public Hook OnShow => onShow;
    public Hook OnHide => onHide;

    /// Whether it shows (the back button closes it first).
    public bool IsVisible => Group != null && Group!.interactable;

    CanvasGroup? Group
    {
        get
        {
            if (group == null) group = Object.Get<CanvasGroup>();
            return group == null ? null : group;
        }
    }

    protected override void OnStart()
    {
        foreach (var opener in Transform.Root.Object.GetAllInChildren<OpenPageButton>())
        {
            var button = opener.Button;
            if (button != null) button!.onClick.AddListener(Hide);
        }
    }

    public void Show(string inName, string inDescription)
    {
        SetShown(true);
        if (questName != null) questName!.Text = inName;
        if (questDescription != null) questDescription!.Text = inDescription;
        onShow.Invoke();
    }

    /// <summary>
    /// Fires onHide without checking IsVisible, so a page button click reaches the listeners even
    /// when the panel is already hidden.
    /// </summary>
    public void Hide()
    {
        SetShown(false);
        onHide.Invoke();
    }

    void SetShown(bool shown)
    {
        var g = Group;
        // Without a CanvasGroup nothing is switched, yet Show and Hide still invoke their hooks.
        if (g == null) return;
        g!.alpha = shown ? 1 : 0;
        g.blocksHits = shown;
        g.interactable = shown;
    }
}
