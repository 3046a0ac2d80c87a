/*
 * Calls quest steps and conditions directly, or ticks the clone of a small graph holding them, and
 * checks their answers, their effect on the holder and the lines they log. A QuestWorld supplies
 * the host, and a holder only when the test asks for one, because a missing holder is a case of
 * its own. The error list is compared whole and in order, so one extra or missing line fails a
 * test.
 */
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// The quest steps, the quest conditions and the quest tags.
public class QuestStepTests
{
    // One letter per state in enumeration order: HasQuest (6 states), then HasQuestCondition (3 states).
    [Theory]
    [InlineData("never", "TFFTFT", "TFF")]
    [InlineData("active", "FTTFFT", "FTF")]
    [InlineData("completed", "FTFTTF", "FFT")]
    [InlineData("cancelled", "TFFTFT", "TFF")]
    public void Quest_conditions_answer_by_the_quest_state(string situation, string hasQuest, string condition)
    {
        // The six HasQuest letters form three pairs of opposites, for "completed" FT, FT, TF. The
        // three HasQuestCondition letters exclude each other, so each row has one T. A cancelled
        // quest answers just like one never started.
        using var w = new QuestWorld();
        var quest = w.Quest("Q", "Quest 0");
        var holder = w.Holder();
        if (situation != "never") holder.StartQuest(quest);
        if (situation == "cancelled") holder.CancelQuest(quest);
        // Completion needs a host step before it can be asked about; starting and cancelling are
        // read at once.
        if (situation == "completed") { holder.CompleteQuest(quest); w.Host.Step(); }

        // GetValues sorts by numeric value, so a state inserted in the middle of either
        // enumeration shifts the letters in the rows.
        var answers = string.Concat(Enum.GetValues<HasQuest.QuestState>().Select(s => new HasQuest { quest = quest, state = s }.IsSatisfied ? "T" : "F"));
        Assert.Equal(hasQuest, answers);
        var placed = new EngineSceneObject("c").Add<HasQuestCondition>();
        placed.quest = quest;
        Assert.Equal(condition, string.Concat(Enum.GetValues<HasQuestCondition.QuestState>().Select(s => { placed.state = s; return placed.IsSatisfied() ? "T" : "F"; })));
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void Without_a_quest_or_a_holder_the_steps_say_so_and_change_nothing()
    {
        using var w = new QuestWorld();
        var quest = w.Quest("Q", "Quest 0");
        // With no quest set the two kinds of condition disagree: HasQuest is false for each state,
        // while the placed condition is satisfied in its default state.
        Assert.All(Enum.GetValues<HasQuest.QuestState>(), s => Assert.False(new HasQuest { state = s }.IsSatisfied));
        var placed = new EngineSceneObject("c").Add<HasQuestCondition>();
        Assert.True(placed.IsSatisfied());
        Assert.Equal(300, placed.Complexity);
        Assert.Equal(200, new HasQuest().Complexity);
        // No line so far: an unset quest is answered without reporting that the holder is missing
        // too. The lines checked at the end therefore all come from the calls after this one.
        Assert.Empty(WorldMachineHost.Errors());

        placed.quest = quest;
        Assert.True(placed.IsSatisfied());                   // as for a quest never started
        Assert.False(new HasQuest { quest = quest }.IsSatisfied);
        new StartQuest { quest = quest }.OnEnter(null);
        new QuestSystem.CancelQuest { quest = quest }.OnEnter(null);
        new CompleteQuest { questToBeDone = quest }.OnEnter(null);
        new DisableTickLayer().OnEnter(null);               // no holder: nothing, not even a line
        Assert.Equal(new[] { "No quest holder found in the scene", "No quest holder found in the scene", "No quest holder in scene", "No quest holder in scene", "No quest holder to complete quest" }, WorldMachineHost.Errors());
    }

    [Fact]
    public void An_empty_completion_step_outside_a_quest_and_a_switch_off_outside_a_tick_layer_only_report()
    {
        using var w = new QuestWorld();
        var holder = w.Holder();
        // The graph is built on its own and not through the world's Quest method, so its steps
        // have neither a quest nor a tick layer around them.
        var b = new GraphBuilder("Scene logic");
        b.Node("A").Do<CompleteQuest>().Do<DisableTickLayer>();
        var copy = b.Graph.Clone(null);
        copy.Tick();
        w.Host.Step();
        Assert.Equal(0, holder.CompletedQuestsCount);
        Assert.Empty(holder.DeactivatedLayers);
        Assert.Equal(new[] { "No quest to complete" }, WorldMachineHost.Errors());
        // This one is a warning, so it is absent from the error list above and has to be looked up
        // in the full log.
        Assert.Contains(Engine.Platform.Log.Lines, l => l.Level == Engine.Platform.LogLevel.Warning && l.Text.StartsWith("A step that switches off its tick layer is not in a tick layer"));
    }

    [Fact]
    public void Quest_tags_are_found_in_registration_order_counted_by_exact_text_and_forgotten_when_destroyed()
    {
        using var w = new QuestWorld();
        Tag Tagged(string name, string tag)
        {
            var t = new EngineSceneObject(name).Add<Tag>();
            // The text must be set before the host step below, since registration at start goes by
            // it.
            t.objectTag = tag;
            return t;
        }
        var first = Tagged("first", "Valve");
        var second = Tagged("second", "Valve");
        Tagged("lower", "valve");
        Tagged("untagged", "");
        w.Host.Step();                                      // they register when they start
        Assert.Same(first.Object, Tag.GetObjectByTag("Valve"));
        Assert.Equal(2, Tag.GetObjectsWithTagCount("Valve"));
        // Case matters, so "valve" is counted apart from the two "Valve" objects. An empty tag
        // isn't registered at all: its count is 0 and a warning names the object.
        Assert.Equal(1, Tag.GetObjectsWithTagCount("valve"));
        Assert.Equal(0, Tag.GetObjectsWithTagCount(""));
        Assert.Contains(Engine.Platform.Log.Lines, l => l.Level == Engine.Platform.LogLevel.Warning && l.Text.Contains("untagged"));

        var b = new GraphBuilder("Tags");
        var found = b.Variable<GameObjectVariable>("Found");
        // It starts at 5 so that the 0 read later must have been written by the step and can't be
        // a leftover.
        var count = b.Integer("Count", 5);
        FindObjectWithQuestTag? find = null;
        GetObjectsWithQuestTagCount? counter = null;
        b.Node("A").Do<FindObjectWithQuestTag>(a => { find = a; a.target = found; a.tag!.Value = "Valve"; })
                   .Do<GetObjectsWithQuestTagCount>(a => { counter = a; a.target = count; a.tag!.Value = "Nobody"; });
        Assert.True(b.Graph.IsInPlaceVariable(find!.tag!));  // each step starts with a text of its own
        // If the steps shared one text variable, setting "Nobody" for the second would also change
        // the "Valve" the first one looks for.
        Assert.NotSame(find.tag, counter!.tag);
        var copy = b.Graph.Clone(null);
        copy.Tick();
        // The clone ran, not the asset, so the results are in the clone's variables, found by the
        // ID of the originals.
        Assert.Same(first.Object, copy.GetObjectByOriginalID(found.ID) is GameObjectVariable v ? v.GameObject : null);
        Assert.Equal(0, ((IntegerVariable)copy.GetObjectByOriginalID(count.ID)!).IntegerValue);

        // With the first gone the second moves up as the first match; once that is destroyed too,
        // the lookup gives null and the count 0.
        first.Delete();
        Assert.Same(second.Object, Tag.GetObjectByTag("Valve"));
        EngineObject.DestroyNow(second.Object);
        Assert.Null(Tag.GetObjectByTag("Valve"));
        Assert.Equal(0, Tag.GetObjectsWithTagCount("Valve"));

        new FindObjectWithQuestTag { target = found }.OnEnter(null);   // no tag variable: nothing
        Assert.Empty(WorldMachineHost.Errors());
    }
}
