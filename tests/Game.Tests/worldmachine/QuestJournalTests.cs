/*
 * Drives the quest journal page inside a running host. Each test builds a Stage, which owns the
 * test data, the host and the page template, starts quests on a holder if it needs one, then opens
 * the page and reads the lists back from the scene tree. A list takes its content when the page
 * opens, so a test that wants to see later changes opens another page. Disposing the Stage also
 * puts the static language setting back.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.QuestSystem;
using Fallow.Game.Tests.services;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// The palmtop's quest journal page, made from its template as the palmtop makes it on every opening.
public class QuestJournalTests
{
    /// <summary>
    /// The initialisers run in textual order, so the test data is there before the host and both
    /// before the template is loaded; Dispose releases host and data in the reverse order.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public readonly TestData Data = new();
        public readonly WorldMachineHost Host = new();
        public readonly Template Page = Assets.Load<Template>("UI/Palmtop/QuestsPage")!;
        public PlayerQuestsHolder? Holder;

        /// <summary>
        /// The step after adding the component gives the holder a frame to start before a test
        /// hands it quests.
        /// </summary>
        public PlayerQuestsHolder MakeHolder()
        {
            Holder = new EngineSceneObject("Quests").Add<PlayerQuestsHolder>();
            Host.Step();
            return Holder;
        }

        /// The page opened, its lists filled.
        public EngineSceneObject Open(EngineSceneObject? parent = null)
        {
            // Without a parent the page becomes a root object. The frames run next let the lists
            // fill before a test reads them.
            var page = Page.Instantiate(parent == null ? null : parent!.Transform);
            Host.Run(3);
            return page;
        }

        public void Dispose()
        {
            // The language outlives the test that changes it. The using declaration disposes the
            // stage even when an assertion fails, so a later test doesn't begin in Russian.
            LocalizationManager.CurrentLanguage = Language.English;
            Host.Dispose();
            Data.Dispose();
        }
    }

    /// <summary>
    /// The English name doubles as the quest's id, so it must be unique within a test. The
    /// description gets no Russian text, which is why only names are compared on the page opened in
    /// Russian.
    /// </summary>
    static QuestStateMachine Quest(string en, string ru, string text)
    {
        var quest = StateMachine.CreateStateMachine<QuestStateMachine>(en);
        quest.QuestId = en;
        quest.QuestName.AddString(en, Language.English);
        quest.QuestName.AddString(ru, Language.Russian);
        quest.QuestDescription.AddString(text, Language.English);
        return quest;
    }

    /// <summary>
    /// Single throws unless the page has exactly one list of the type, so each lookup also checks
    /// the page's make-up.
    /// </summary>
    static QuestLogPanel List(EngineSceneObject page, QuestLogPanel.QuestLogType type)
        => page.GetAllInChildren<QuestLogPanel>(true).Single(p => p.type == type);

    static string[] Names(QuestLogPanel list)
        => list.Object.GetAllInChildren<QuestPalmtopItem>(true).Select(i => i.questName!.Text).ToArray();

    static float Height(QuestLogPanel list) => list.Object.Get<RectTransform>()!.Height;

    [Fact]
    public void Without_quests_or_a_holder_the_lists_are_empty_and_flat()
    {
        using var stage = new Stage();
        var page = stage.Open();
        Assert.Empty(Names(List(page, QuestLogPanel.QuestLogType.Active)));
        Assert.Equal(0, Height(List(page, QuestLogPanel.QuestLogType.Active)));
        EngineObject.DestroyNow(page);

        stage.MakeHolder();
        page = stage.Open();
        Assert.Equal(0, Height(List(page, QuestLogPanel.QuestLogType.Completed)));
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void The_lists_are_filled_at_each_opening_and_keep_their_texts_over_a_language_change()
    {
        using var stage = new Stage();
        var holder = stage.MakeHolder();
        var errand = Quest("Errand", "Поручение", "Take the note to the tower.");
        var pests = Quest("Pests", "Вредители", "Clear the nest.");
        holder.StartQuest(errand);
        holder.StartQuest(pests);
        holder.CompleteQuest(errand);
        stage.Host.Step();
        var page = stage.Open();
        var active = List(page, QuestLogPanel.QuestLogType.Active);
        Assert.Equal(new[] { "Pests" }, Names(active));
        Assert.Equal(new[] { "Errand" }, Names(List(page, QuestLogPanel.QuestLogType.Completed)));
        Assert.Equal(40, Height(active));

        // Both changes happen while the page is open. Its entry must keep the English strings it
        // was given, and the new quest must not appear; the next opening below picks up the quest
        // and the language together.
        holder.StartQuest(Quest("Late", "Поздно", ""));
        LocalizationManager.CurrentLanguage = Language.Russian;
        stage.Host.Run(2);
        Assert.Equal(new[] { "Pests" }, Names(active));
        var kept = active.Object.GetInChildren<QuestPalmtopItem>()!;
        Assert.Equal(("Pests", "Clear the nest."), (kept.QuestNameText, kept.QuestDescriptionText));
        EngineObject.DestroyNow(page);

        page = stage.Open();
        active = List(page, QuestLogPanel.QuestLogType.Active);
        Assert.Equal(new[] { "Вредители", "Поздно" }, Names(active));
        // Two entries of 40 with one gap of 6 between them make 86. The single entry above gave
        // 40, so no gap is added at the ends.
        Assert.Equal(40 + 6 + 40, Height(active));
    }

    [Fact]
    public void A_quest_button_opens_its_description_in_place_of_the_page_and_opening_a_page_closes_it()
    {
        using var stage = new Stage();
        stage.MakeHolder().StartQuest(Quest("Pests", "Вредители", "Clear the nest."));
        stage.Host.Step();
        var palmtop = new EngineSceneObject("Palmtop");
        var opener = new EngineSceneObject("Map button");
        opener.Transform.SetParent(palmtop.Transform);
        opener.Add<Button>();
        opener.Add<OpenPageButton>();
        var page = stage.Open(palmtop);
        var panel = page.GetInChildren<QuestDescriptionPanel>()!;
        var quests = page.GetInChildren<QuestsPage>()!;
        Assert.False(panel.IsVisible);

        // The only active quest gives the list its only entry. Pressing it switches the quests
        // object off without destroying it, so the same reference can be found active again after
        // the opener is pressed.
        List(page, QuestLogPanel.QuestLogType.Active).Object.GetInChildren<Button>()!.Press();
        Assert.True(panel.IsVisible);
        Assert.Equal(("Pests", "Clear the nest."), (panel.questName!.Text, panel.questDescription!.Text));
        Assert.False(quests.Object.ActiveSelf);

        opener.Get<Button>()!.Press();
        Assert.False(panel.IsVisible);
        Assert.True(quests.Object.ActiveSelf);
        // A count of zero shows that whatever listened for the closing was removed again, so
        // repeated openings don't pile up handlers.
        Assert.Equal(0, panel.OnHide.ListenerCount);
        Assert.Equal(0, panel.Object.Get<CanvasGroup>()!.alpha);
    }
}
