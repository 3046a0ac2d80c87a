using System.Collections;
using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Layout;

namespace Fallow.Game.QuestSystem;

/// One palmtop quest list (active or completed quests), filled from the quest holder once, when the palmtop
/// opens; it is not refreshed while the palmtop stays open.
public class QuestLogPanel : Behaviour
{
    public enum QuestLogType { Active = 0, Completed = 1 }

    public Template? questItemPrefab;
    public RectTransform? rectToSetSize;   // the scroll content, which gets the list's height
    public QuestLogType type = QuestLogType.Active;

    protected override void OnStart() => StartRoutine(Fill());

    IEnumerator Fill()
    {
        var holder = PlayerQuestsHolder.Instance;
        float height = 0;
        var rect = Object.Get<RectTransform>();
        if (rect != null) rect!.SetSizeWithCurrentAnchors(Axis.Vertical, 0);
        var layout = Object.Get<VerticalLayoutGroup>();
        float spacing = layout != null ? layout!.spacing : 0;
        // without a quest holder both lists stay empty
        int count = holder == null ? 0 : type == QuestLogType.Completed ? holder!.CompletedQuestsCount : holder!.ActiveQuestsCount;
        for (int i = 0; i < count && questItemPrefab != null; i++)
        {
            var quest = type == QuestLogType.Completed ? holder!.GetCompletedQuest(i) : holder!.GetActiveQuest(i).Quest;
            if (quest == null) continue;
            var item = questItemPrefab!.Instantiate(Transform.Position, Transform.Rotation, Transform);
            var element = item.Get<LayoutElement>();
            height += (element != null ? element!.PreferredHeight : 0) + spacing;
            var button = item.Get<QuestPalmtopItem>();
            if (button != null) button!.Init(quest!);
        }
        height = MathF.Max(0, height - spacing);
        yield return null;
        if (rectToSetSize != null) rectToSetSize!.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        if (rect != null) rect!.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}
