using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.QuestSystem;

/// One quest's button in a palmtop quest list: it keeps the quest's texts in the language of the moment it was
/// made, and opens the description panel in place of the quests page.
public class QuestPalmtopItem : Behaviour
{
    public Label? questName;
    public QuestsPage? questsPage;

    string name = "";
    string description = "";
    System.Action? m_OnHide;

    public string QuestNameText => name;
    public string QuestDescriptionText => description;

    /// The quests page, found by type on first use and kept.
    public QuestsPage? QuestsPage
    {
        get
        {
            if (questsPage == null) questsPage = EngineObject.FindAll<QuestsPage>().FirstOrDefault();
            return questsPage == null ? null : questsPage;
        }
    }

    public void Init(QuestStateMachine quest)
    {
        name = quest.QuestName;
        description = quest.QuestDescription;
        if (questName != null) questName!.Text = name;
        var button = Object.Get<Button>();
        if (button != null) button!.onClick.AddListener(OpenDescription);
    }

    void OpenDescription()
    {
        var panel = EngineObject.FindAll<QuestDescriptionPanel>().FirstOrDefault();
        var page = QuestsPage;
        if (panel != null)
        {
            panel!.Show(name, description);
            panel.onHide.AddListener(m_OnHide ??= OnDescriptionHide);
        }
        if (page != null) page!.Object.SetActive(false);
    }

    /// The description closed: the quests page shows again.
    public void OnDescriptionHide()
    {
        var panel = EngineObject.FindAll<QuestDescriptionPanel>().FirstOrDefault();
        if (panel != null && m_OnHide is not null) panel!.onHide.RemoveListener(m_OnHide);
        var page = QuestsPage;
        if (page != null) page!.Object.SetActive(true);
    }
}
