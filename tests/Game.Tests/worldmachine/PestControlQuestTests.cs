/*
 * Plays one quest through in the loaded level: start it, wait for three pests at the nest, kill
 * them, then check the quest, the gate, the Warden and the journal page. Progress comes from
 * running the game, so each stage is awaited with a time limit instead of being read at once.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// The Warden's second errand on the first location: the pests spawned at their nest, killed, and what the
/// Warden does then; the journal lists it completed.
public class PestControlQuestTests
{
    [Fact]
    public void The_pests_spawn_at_the_nest_and_killing_them_completes_the_quest_opens_the_gate_and_lowers_the_markup()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Run(1);
        var holder = PlayerQuestsHolder.Instance!;
        var quest = Assets.Load<QuestStateMachine>("Quests/PestControl")!;
        var nest = game.Find("PestControl/RatNest").Transform.Position;
        var gate = game.Find("PestControl/YardGate");
        Assert.True(gate.ActiveSelf);
        // Seeding comes before the quest starts, because the quest's start leads to the spawning.
        CreateMonsters.Seed(3);
        holder.StartQuest(quest);

        // The scene is searched anew on every call, since the set changes as pests spawn and die.
        // Distance is measured on X and Z, so height at the nest doesn't matter. The list is a
        // snapshot, safe to loop over while killing.
        List<AnimalHealth> Pests() => EngineObject.FindAll<AnimalHealth>()
            .Where(h => Vector2.Distance(new Vector2(h.Object.Transform.Position.X, h.Object.Transform.Position.Z), new Vector2(nest.X, nest.Z)) < 1.5f).ToList();
        Assert.True(game.RunUntil(() => Pests().Count == 3, 2), $"{Pests().Count} pests at the nest");
        Assert.Equal("Hunting", holder.QuestStates["Quest 2"]);

        foreach (var pest in Pests()) pest.DealDamage(10000, null);
        Assert.True(game.RunUntil(() => holder.HasCompletedQuest(quest), 3), "the quest never completed");
        Assert.Equal(0.9f, NPC.GetNPC("Warden")!.Markup);
        Assert.False(gate.ActiveSelf);
        Assert.NotNull(NPC.GetNPC("Warden")!.RuntimeStateMachine);   // the Warden greets the player

        var page = Assets.Load<Template>("UI/Palmtop/QuestsPage")!.Instantiate();
        // The page gets a few frames to fill its panels before they are read.
        game.Step(3);
        var completed = page.GetAllInChildren<QuestLogPanel>(true).Single(p => p.type == QuestLogPanel.QuestLogType.Completed);
        Assert.Contains("Pest control", completed.Object.GetAllInChildren<QuestPalmtopItem>(true).Select(i => i.questName!.Text));
        Assert.Empty(TestGame.Errors());
    }
}
