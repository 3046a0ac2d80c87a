/*
 * Checks that a quest graph survives being written and read, what a runtime copy shares with its
 * asset, and how quest ids are given out and checked. Files go through QuestWorld's temporary
 * assets folder. Anything a file refers to, such as a database or an achievement, is written
 * before the file that names it is loaded.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Game.Localization;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// The quest graph: its file form, its copies and the ids new quests get.
public class QuestGraphTests
{
    [Fact]
    public void A_quest_file_keeps_its_texts_scene_list_achievements_tick_layers_and_steps_naming_the_quest_itself()
    {
        using var w = new QuestWorld();
        // The achievement below points at "kills" in this database, so the database file has to
        // exist first.
        w.Database("World", """[ { "id": "kills", "typeName": "IntegerDatabaseVariable", "serialized": { "value": 0 } } ]""");
        w.Files.Write("Achievements/Wolves", ".asset", """
            { "type": "AchivementData", "values": {
                "achivementName": { "localizedStrings": [ { "value": "Wolves", "language": "English" } ] },
                "value": { "database": "World machine databases/World", "id": "kills" },
                "fallbackMax": 10 } }
            """);
        var achievement = Assets.Load<AchivementData>("Achievements/Wolves")!;
        Assert.Equal("Wolves", (string)achievement.achivementName);
        Assert.Equal("kills", achievement.value.Id);

        var graph = StateMachine.CreateStateMachine<QuestStateMachine>("Tower");
        graph.QuestId = "Quest 4";
        graph.QuestName.AddString("Water tower", Language.English);
        graph.QuestName.AddString("Водонапорная башня", Language.Russian);
        graph.QuestDescription.AddString("Check the valve.", Language.Portuguese);
        graph.ScenesToUpdateOn.Add(new SceneReference("assets/Scenes/TestLevel1.scene.json"));
        graph.AchivementData.Add(achievement);
        var b = new GraphBuilder(graph);
        // The step refers to the graph that contains it. The writer stores this as "$graph" and
        // not as a path, and on reading it resolves to the newly loaded graph.
        b.Node("Offer", b.AddLayer<TickLayer>("Offer")).Do<StartQuest>(s => s.quest = graph);
        b.Node("Go").Do<SetBoolDatabaseAction>(a => a.variable = new DatabaseVaribleReference(w.Database("Flags", """[ { "id": "on", "typeName": "BoolDatabaseVariable" } ]"""), "on"));
        var text = GraphFormat.Write(graph);
        Assert.Contains("\"quest\": \"$graph\"", text);

        var read = Assets.Load<QuestStateMachine>(w.Files.Write("Quests/Tower", GraphFormat.Extension, text))!;
        // Reading must resolve every reference without complaint; the checks that follow then look
        // at each kind of content.
        Assert.Empty(WorldMachineHost.Errors());
        Assert.Equal("Quest 4", read.QuestId);
        Assert.Equal("Водонапорная башня", read.QuestName.GetString(Language.Russian)!.Value);
        Assert.Equal("Check the valve.", read.QuestDescription.GetString(Language.Portuguese)!.Value);
        Assert.Equal("assets/Scenes/TestLevel1.scene.json", Assert.Single(read.ScenesToUpdateOn)!.ScenePath);
        Assert.Same(achievement, Assert.Single(read.AchivementData));
        Assert.Same(read, read.GetStateMachineObject<StartQuest>()!.quest);
        Assert.Equal("on", read.GetStateMachineObject<SetBoolDatabaseAction>()!.variable.Id);
        Assert.Equal("Offer", read.GetStateMachineObject<TickLayer>()!.LayerName);
        // Writing the loaded graph again must give the same text, which also catches content the
        // checks above don't name.
        Assert.Equal(text, GraphFormat.Write(read));

        // A copy carries the asset's id, name and description; its steps still name the asset.
        var copy = (QuestStateMachine)read.Clone(null);
        Assert.Equal("Quest 4", copy.QuestId);
        // The texts are shared by reference, so changing them through a copy would change the
        // asset too.
        Assert.Same(read.QuestName, copy.QuestName);
        Assert.Same(read.QuestDescription, copy.QuestDescription);
        // The step names the asset and not the copy, so a quest started from inside a copy is
        // started from its asset.
        Assert.Same(read, copy.GetStateMachineObject<StartQuest>()!.quest);
        // The database reference, in contrast, is a separate object in each copy.
        Assert.NotSame(read.GetStateMachineObject<SetBoolDatabaseAction>()!.variable, copy.GetStateMachineObject<SetBoolDatabaseAction>()!.variable);
    }

    [Fact]
    public void A_new_quest_takes_the_lowest_free_number_and_shared_ids_are_reported()
    {
        using var w = new QuestWorld();
        w.Quest("A", "Quest 0");
        w.Quest("B", "Quest 1");
        w.Quest("C", "Quest 3");
        // Ids 0, 1 and 3 are taken, so the gap at 2 is filled instead of going on to 4.
        Assert.Equal("Quest 2", StateMachine.CreateStateMachine<QuestStateMachine>("New").QuestId);

        w.Quest("D", "Quest 1");
        var problems = QuestStateMachine.DuplicateIds(Assets.LoadAll<QuestStateMachine>(QuestStateMachine.Folder));
        // B and D share "Quest 1", which gives one line naming both paths; A and C add none.
        Assert.Equal("The quests Quests/B and Quests/D both have the id \"Quest 1\"", Assert.Single(problems));
    }
}
