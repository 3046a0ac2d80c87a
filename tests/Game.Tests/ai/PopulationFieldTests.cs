using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Population;

namespace Fallow.Game.Tests.ai;

/// The population's dogs of the north field on the first location, met from the road's end.
public class PopulationFieldTests
{
    static List<PopulationNPCHandler> PopulationDogs()
        => EngineObject.FindAll<PopulationNPCHandler>().Where(h => h.IsUnderPopulationSystemControl).ToList();

    [Fact]
    public void At_night_the_population_s_dogs_appear_on_the_hill_of_the_north_field_and_walk_over_it()
    {
        CreatureDice.Fixed = () => 0.3f;   // every spawn succeeds, with its first set (two dogs); legs and pauses alike
        try
        {
            using var game = TestGame.Load("TestLevel1");
            var clock = TimeCounter.Instance!;
            var terrain = EngineObject.FindFirst<Terrain>()!;
            float Ground(Vector3 p) => terrain.Transform.Position.Y + terrain.SampleHeight(p);
            game.Player.TeleportTo(new Vector3(0, 0.05f, 41));   // the road's end, 39 m south of the night spawner

            // By day the night spawner keeps still, and the near one wants the player within 40 m.
            clock.NormalizedTimeOfDay = 12.0 / 24;
            game.Run(12);
            Assert.Empty(PopulationDogs());

            clock.NormalizedTimeOfDay = 23.0 / 24;
            Assert.True(game.RunUntil(() => PopulationDogs().Count > 0, 12), "no dog of the population appeared at night");
            game.Step(2);
            var dogs = PopulationDogs();
            Assert.Equal(2, dogs.Count);
            foreach (var dog in dogs)
            {
                var at = dog.Transform.Position;
                Assert.InRange(at.Y - Ground(at), -0.3f, 0.6f);
                Assert.True(dog.Get<NavAgent>()!.IsOnNavMesh, $"{dog.Object.Name} stands off the mesh at {at}");
                Assert.True(at.X is > -10 and < 30 && at.Z is > 70 and < 90, $"{dog.Object.Name} appeared at {at}, not in the north field");
            }

            var starts = dogs.Select(d => d.Transform.Position).ToList();
            game.Run(10);
            for (int i = 0; i < dogs.Count; i++)
            {
                var at = dogs[i].Transform.Position;
                Assert.True(Vector3.Distance(at, starts[i]) > 2, $"{dogs[i].Object.Name} stood still at {at}");
                Assert.InRange(at.Y - Ground(at), -0.3f, 0.6f);
            }
            Assert.Empty(TestGame.Errors());
        }
        finally { CreatureDice.Fixed = null; }
    }
}
