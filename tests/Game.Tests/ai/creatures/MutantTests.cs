using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.AI;

namespace Fallow.Game.Tests.ai.creatures;

/// The mutant round the office on the first location.
public class MutantTests
{
    [Fact]
    public void The_mutant_patrols_the_office_waypoints_then_sees_chases_and_strikes_the_player()
    {
        // the level's other characters draw too: unseeded, a bandit could now and then cross the patrol
        using var draws = new SeededDraws();
        using var game = TestGame.Load("TestLevel1");
        CreatureDice.Fixed = () => 0.9f;   // steady sway phase, no retreat after a strike
        try
        {
            var mutant = game.Find("Monsters/Mutant").Get<MonsterAI>()!;
            var points = Enumerable.Range(0, 3).Select(i => game.Find("Monsters/Waypoint" + i).Transform.Position).ToArray();
            var visits = new List<int>();
            Assert.True(game.RunUntil(() =>
            {
                for (int i = 0; i < 3; i++)
                    if (Vector3.Distance(mutant.Transform.Position, points[i]) <= 1.6f && (visits.Count == 0 || visits[^1] != i)) visits.Add(i);
                return visits.Count >= 3;
            }, 60), $"visited {string.Join(",", visits)}");
            Assert.Equal(new[] { 0, 1, 2 }, visits);

            var health = game.Player.Object.DamageHandler!;
            float had = health.CurrentHealth;
            var ahead = mutant.Transform.Position + mutant.Transform.Forward * 6;
            game.Player.TeleportTo(new Vector3(ahead.X, 0.02f, ahead.Z));
            game.Run(2);
            var eye = mutant.visualSensor!;
            Assert.True(game.RunUntil(() => health.CurrentHealth < had, 10), $"the mutant never struck: enemies {string.Join(",", eye.target!.enemyTeamsIDs)} in range {eye.dataProviders.Count} visible {eye.VisibleCount} at {mutant.Transform.Position} player {game.Player.Position} can {mutant.canAttack} action {mutant.CurrentAction?.Name}");
            Assert.Empty(TestGame.Errors());
        }
        finally { CreatureDice.Fixed = null; }
    }
}
