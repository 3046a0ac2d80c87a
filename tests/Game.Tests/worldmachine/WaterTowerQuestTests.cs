using Fallow.Engine.Input;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.Utility;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// The water tower quest of the first location, played through the input layer: taken at the noticeboard,
/// followed to the water tower, kept over saves and reloads, and completed back at the board.
public class WaterTowerQuestTests
{
    sealed class Level
    {
        readonly TestGame game;
        public Level(TestGame game) => this.game = game;

        public PlayerQuestsHolder Holder => PlayerQuestsHolder.Instance!;
        public Fallow.Engine.Scene.SceneObject Notice => game.Find("WaterTowerQuest/Notice");
        public bool Green => game.Find("WaterTowerQuest/TowerMarker/Green").ActiveSelf && !game.Find("WaterTowerQuest/TowerMarker/Red").ActiveSelf;
        public bool Red => game.Find("WaterTowerQuest/TowerMarker/Red").ActiveSelf && !game.Find("WaterTowerQuest/TowerMarker/Green").ActiveSelf;
        WorldMachineDatabase Database => Holder.GetDatabase("TestLevel1")!;
        public int TowerVisits => ((IntegerDatabaseVariable)Database["towerVisits"]!).Value;
        public bool ValveChecked => ((BoolDatabaseVariable)Database["valveChecked"]!).Value;
        public List<string> Visited => ((StringDatabaseSet)Database["visitedPlaces"]!).set;
        public bool Inside(string zone) => game.Find("WaterTowerQuest/" + zone).Get<Trigger>()!.HasInside;
        public string? Node => Holder.ActiveQuestsCount == 0 ? null : Holder.GetActiveQuest(0).RuntimeQuest.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName;

        /// Holds W until the player is inside the zone.
        public void WalkInto(string zone)
        {
            game.Hold(Key.W);
            Assert.True(game.RunUntil(() => Inside(zone), 6), $"never got into {zone}: {game.Player.Position}");
            game.Release(Key.W);
        }
    }

    [Fact]
    public void The_quest_is_taken_at_the_board_followed_to_the_tower_kept_over_reloads_and_completed_back_at_the_board()
    {
        using var game = TestGame.Load("TestLevel1");
        var level = new Level(game);
        var quest = Assets.Load<QuestStateMachine>("Quests/WaterTower")!;
        game.Run(1.5);                                      // the zones' checks have begun
        Assert.True(level.Notice.ActiveSelf);
        Assert.True(level.Red);
        Assert.Equal("Offer", Assert.Single(level.Holder.TickLayers).LayerName);

        // Straight ahead from the start into the board's zone: the quest starts within one pass.
        level.WalkInto("NoticeboardZone");
        Assert.True(game.RunUntil(() => level.Holder.HasActiveQuest(quest), 0.55));
        Assert.Empty(level.Holder.TickLayers);              // "Offer" switched itself off
        Assert.Equal("Started", level.Holder.QuestStates["Quest 0"]);
        Assert.True(game.RunUntil(() => !level.Notice.ActiveSelf, 0.1));

        // At the tower: a visit is counted, the quest records "AtTower", the valve is checked, the marker greens.
        game.Player.TeleportTo(game.Find("WaterTowerQuest/TowerApproach"));
        game.Step(2);
        level.WalkInto("TowerZone");
        Assert.True(game.RunUntil(() => level.Holder.QuestStates["Quest 0"] == "AtTower" && level.TowerVisits == 1, 1.1));
        Assert.True(level.ValveChecked);
        Assert.Equal(new[] { "WaterTower" }, level.Visited);
        Assert.True(game.RunUntil(() => level.Green, 0.1));

        // Saved and reloaded: the quest is back at "AtTower", the visit counted once, notice and marker as they were.
        game.SaveAndReload().Step(2);
        level = new Level(game);
        Assert.Equal("AtTower", level.Node);
        Assert.Equal("AtTower", level.Holder.QuestStates["Quest 0"]);
        Assert.Equal(1, level.TowerVisits);
        Assert.False(level.Notice.ActiveSelf);
        Assert.True(level.Green);
        Assert.Empty(level.Holder.TickLayers);

        // Back at the board: the report (a fade out and in) begins within one pass; then the quest asks to be
        // completed and is, one frame later.
        game.Player.TeleportTo(game.Find("PlayerStart"));   // the player was kept at the tower over the reload
        game.Step(2);
        level.WalkInto("NoticeboardZone");
        Assert.True(game.RunUntil(() => level.Node == "Reporting", 0.55));
        Assert.True(game.RunUntil(() => level.Node == "Done", 5.5));
        Assert.False(level.Holder.HasCompletedQuest(quest));
        game.Step();
        Assert.True(level.Holder.HasCompletedQuest(quest));
        Assert.False(level.Holder.HasActiveQuest(quest));

        // After another save and reload: completed, not active, and no tick copy for it.
        game.SaveAndReload().Step(2);
        level = new Level(game);
        Assert.True(level.Holder.HasCompletedQuest("Quest 0"));
        Assert.Equal(0, level.Holder.ActiveQuestsCount);
        Assert.Empty(level.Holder.TickStateMachines!);
        Assert.False(level.Notice.ActiveSelf);
        Assert.True(level.Green);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_creature_whose_hearing_reaches_a_quest_zone_is_no_visit_there()
    {
        // The hill ghoul's hearing sphere (15 m) over the tower and over the shed's lamp, both far from the player
        // at the start (the noticeboard's zone holds him there): only the player counts.
        using var game = TestGame.Load("TestLevel1");
        var level = new Level(game);
        var ghoul = game.Find("HillGhoul/Ghoul");
        game.Run(1.5);
        foreach (var (zone, beside) in new[] { ("WaterTowerQuest/TowerZone", new System.Numerics.Vector3(20, 0, 52)), ("Shed/LampZone", new System.Numerics.Vector3(-9, 0, 18)) })
        {
            var at = game.Find(zone).Transform.Position;
            ghoul.Transform.Position = beside with { Y = at.Y };
            game.Run(1.5);
            Assert.False(game.Find(zone).Get<Trigger>()!.HasInside, $"the ghoul's hearing counted as someone in {zone}");
        }
        Assert.Equal(0, level.TowerVisits);
        Assert.False(level.ValveChecked);
    }
}
