/*
 * Loads TestLevel1 and lets its five birds fly for a minute of game time. It first checks how the
 * three zones are linked and how many perches they own, then alternates six frames of play with
 * one explicit zone pass and compares each bird's zone with a direct search. Landings and visited
 * zones are gathered over the whole run and judged at the end, because no single moment is sure to
 * show them.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai.flying;

public class BirdLevelTests
{
    [Fact]
    public void TestLevel1s_birds_fly_their_chain_of_zones_land_on_perches_and_know_their_zone()
    {
        MainThread.Checking = true;
        ZoneWorker.Manual = true;
        // A fixed seed gives the birds the same draws on each run, so the landing and the zone
        // change expected below do not hang on luck.
        var dice = new Random(47);
        CreatureDice.Fixed = () => dice.NextSingle();
        try
        {
            using var game = TestGame.Load("TestLevel1");
            Assert.True(ZoneWorker.IsRunning);
            var tower = game.Find("Birds/WaterTowerZone").Get<FlyableNavigationZone>()!;
            var office = game.Find("Birds/OfficeRoofZone").Get<FlyableNavigationZone>()!;
            var trees = game.Find("Birds/TreesZone").Get<FlyableNavigationZone>()!;
            Assert.Equal(new[] { office }, tower.connectedZones);
            Assert.Equal(new[] { trees, tower }, office.connectedZones);
            Assert.Equal(new[] { office }, trees.connectedZones);
            Assert.Equal(6, tower.targets.Count + office.targets.Count + trees.targets.Count);
            Assert.Equal(3, tower.targets.Count);
            Assert.NotNull(game.Player.Object.Get<BirdRepeller>());

            var birds = SceneObject.FindAll<ZoneFinder>();
            Assert.Equal(5, birds.Count);
            var zonesSeen = birds.ToDictionary(b => b, _ => new HashSet<string>());
            bool perched = false;
            for (int i = 0; i < 60 * 60; i += 6)
            {
                game.Step(6);
                ZoneWorker.RunPass();
                foreach (var b in birds)
                {
                    var z = b.Zone;
                    // The search is asked about the recorded position, not the transform's, so
                    // both answers concern the same point even if the bird has moved on since it
                    // was recorded.
                    Assert.True(z == FlyableNavigationZone.GetZoneForPosition(b.Record.Position));
                    if (z != null) zonesSeen[b].Add(z!.Name);
                    var land = b.Get<FlyToPlace>()!;
                    if (land.Enabled && land.state == FlyToPlace.State.Finished) perched = true;
                }
            }
            Assert.True(perched, "no bird landed");
            Assert.Contains(birds, b => zonesSeen[b].Count > 1);
            Assert.Empty(TestGame.Errors());
            Assert.Equal(0, MainThread.Violations);
        }
        finally
        {
            // These are static and would carry over into the next test, so they are reset even
            // when an assertion throws.
            CreatureDice.Fixed = null;
            MainThread.Checking = false;
        }
    }
}
