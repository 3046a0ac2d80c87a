/*
 * Runs a Teleporter against a player it can see and checks when it winds up, where it lands and
 * how long it then waits. Each test builds a Jumper, advances the stage by seconds and compares
 * two counters, WindUps raised by onTeleport and Jumps by onTeleportEnd, so a wind-up that leads
 * to no jump shows as (1, 0). The counters run on through a test, so each check is against the
 * total since the start.
 */
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;

namespace Fallow.Game.Tests.ai.creatures;

public class TeleporterTests
{
    sealed class Jumper : IDisposable
    {
        public readonly CreatureStage Stage = new CreatureStage().Ground();
        public readonly Teleporter Teleporter;
        public readonly VisualSensorDataProvider Player;
        public int WindUps, Jumps;

        public Jumper(Vector3 at, Vector3 player, Vector3 playerFacing)
        {
            var t = Stage.AI.Target("Player", 1, player);
            t.Transform.Rotation = Rotations.LookRotation(playerFacing);
            Player = t.Object.Add<VisualSensorDataProvider>();
            Player.visibilityPoints.Add(new Vector3(0, 0.5f, 0));

            var o = new SceneObject("Ghoul");
            // The ghoul stays inactive until its team, agent type, eye and listeners are in place,
            // so it wakes complete and no event can fire before it is counted.
            o.SetActive(false);
            o.Transform.Position = at;
            var own = o.Add<TargetScript>();
            own.myTeamID = 2;
            o.Add<NavAgent>().agentTypeId = AgentTypes.Dog;
            var eye = new SceneObject("Eye");
            eye.Transform.SetParent(o.Transform, false);
            eye.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            eye.Add<VisualSensor>();
            Teleporter = o.Add<Teleporter>();
            Teleporter.onTeleport.AddListener(() => WindUps++);
            Teleporter.onTeleportEnd.AddListener(() => Jumps++);
            o.SetActive(true);
        }

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void It_winds_up_3_s_lands_2_m_behind_facing_the_player_and_cools_down_40_s()
    {
        using var j = new Jumper(Vector3.Zero, new Vector3(0, 0, 6), Vector3.UnitZ);
        // 2.8 s stops just short of the 3 s wind-up and the next 0.4 s passes it, which brackets
        // the jump between 2.8 and 3.2 s.
        j.Stage.Run(2.8);
        Assert.Equal((1, 0), (j.WindUps, j.Jumps));
        j.Stage.Run(0.4);
        Assert.Equal((1, 1), (j.WindUps, j.Jumps));
        var at = j.Teleporter.Transform.Position;
        // The player stands at z 6 facing +z, so 2 m behind is z 4. Height is dropped from the
        // comparison by setting Y to 0.
        Assert.InRange(Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(0, 0, 4)), 0, 0.2f);
        Assert.True(Vector3.Dot(j.Teleporter.Transform.Forward, Vector3.UnitZ) > 0.95f);
        // The clock reaches 41.2 s here and 44.2 s after the next run. A jump at about 3 s plus 40
        // s of cool-down ends near 43 s, between the two.
        j.Stage.Run(38);
        Assert.Equal(1, j.WindUps);
        j.Stage.Run(3);
        Assert.Equal(2, j.WindUps);
    }

    [Fact]
    public void Sight_lost_in_the_wind_up_restarts_on_the_next_sight_without_a_cool_down()
    {
        using var j = new Jumper(Vector3.Zero, new Vector3(0, 0, 6), Vector3.UnitZ);
        j.Stage.Run(1);
        j.Player.Transform.Position = new Vector3(0, 0, 30);
        j.Stage.Run(3);
        Assert.Equal((1, 0), (j.WindUps, j.Jumps));
        j.Player.Transform.Position = new Vector3(0, 0, 6);
        // Only about 4 s have passed since the start, so a second wind-up within three frames
        // shows that no 40 s cool-down was begun.
        j.Stage.Step(3);
        Assert.Equal(2, j.WindUps);
    }

    [Fact]
    public void With_no_mesh_behind_the_player_there_is_no_jump_but_the_full_cool_down()
    {
        // The player stands at the edge of the ground facing the ghoul: 2 m behind is off the mesh.
        using var j = new Jumper(new Vector3(0, 0, 54), new Vector3(0, 0, 59.6f), -Vector3.UnitZ);
        j.Stage.Run(3.5);
        Assert.Equal((1, 0), (j.WindUps, j.Jumps));
        Assert.InRange(j.Teleporter.Transform.Position.Z, 53.5f, 54.5f);
        // This makes 38.5 s in all. A failed jump that skipped the cool-down would have wound up
        // again by now, as the player is still in view.
        j.Stage.Run(35);
        Assert.Equal(1, j.WindUps);
    }
}
