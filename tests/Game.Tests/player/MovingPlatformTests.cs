/*
 * Tests moving platforms in two settings: the roof lift and the road-gap ferry of TestLevel1, and
 * small platforms built in code. The level tests go through Setup, which places the player and
 * records each push, so that pushes and lost health can be compared with riding unharmed. The
 * built ones use the nested Stage, whose Platform method makes a path and steps once so the
 * platform is ready, and whose RunToRest lists the waypoints passed after a GoTo. Waypoint numbers
 * refer to the list sorted by name, not to the order of creation.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

public class MovingPlatformTests
{
    /// The player of the first location, its health and a record of the pushes it gets.
    static (TestPlayer Player, DamageHandler Health, List<Vector3> Pushes) Setup(TestGame game, string at)
    {
        var player = game.Player;
        // The health is looked up through the character controller's collider, so the value read
        // belongs to the body that the platforms touch.
        var health = DamageHandler.GetDamageHandlerOfCollider(player.Motor.CharacterController)!;
        Assert.NotNull(health);
        var pushes = new List<Vector3>();
        // Listening begins before the teleport, so a push during the two settling steps is
        // recorded too.
        player.Bus.ForceImpact.Send += pushes.Add;
        player.TeleportTo(game.Find(at));
        game.Step(2);
        return (player, health, pushes);
    }

    [Fact]
    public void The_lift_starts_under_the_player_carries_him_to_the_roof_returns_three_seconds_later_and_then_rests()
    {
        using var game = TestGame.Load("TestLevel1").WithoutFighters();
        var lift = game.Find("RoofLift/Lift").Get<MovingPlatform>()!;
        var (player, health, pushes) = Setup(game, "RoofLift/LiftApproach");
        // Fixes the numbering used below: 0 is the bottom and 1 the top.
        Assert.Equal(new[] { "Bottom", "Top" }, lift.Waypoints.Select(w => w.Object.Name));

        // Walked onto at rest: no push and no harm, but it sets off.
        game.Hold(Key.W);
        Assert.True(game.RunUntil(() => player.Position.Z > lift.Transform.Position.Z - 0.2f, 5), $"never got on: {player.Position}");
        game.Release(Key.W);
        // No key is down and GoTo is not called: standing on the lift is enough to start it.
        Assert.True(game.RunUntil(() => lift.Moving, 1));
        Assert.Same(lift.Transform, player.Bus.Platform.Get());
        Assert.Equal(1, lift.TargetedWaypoint);

        Assert.True(game.RunUntil(() => !lift.Moving, 5), "the lift never stopped");
        // The roof is at 3.25 and the controller's skin adds 0.08, so the player stands at 3.33.
        Assert.Equal(3.25f + 0.08f, player.Position.Y, 0.03f);                  // level with the roof
        Assert.Same(lift.Transform, player.Bus.Platform.Get());
        Assert.Empty(pushes);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);

        // The two waits bracket the pause at the top: still at rest after 2.8 seconds, moving
        // after 3.2.
        game.Run(2.8);
        Assert.False(lift.Moving);
        game.Run(0.4);
        Assert.True(lift.Moving, "no return after 3 s");
        Assert.True(game.RunUntil(() => !lift.Moving, 5));
        Assert.Equal(0.3f + 0.08f, player.Position.Y, 0.03f);

        // Back at the bottom it refuses to set off for its cooldown, even for a player who steps off and on.
        game.Hold(Key.S).Run(1.2).Release(Key.S).Hold(Key.W).Run(1.2).Release(Key.W).Run(0.5);
        Assert.Same(lift.Transform, player.Bus.Platform.Get());
        Assert.False(lift.Moving);
        // A direct order has to meet the same cooldown as a player stepping on.
        lift.GoTo(1);
        Assert.False(lift.Moving);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Waypoints_sort_by_name_without_regard_to_case_and_the_platform_starts_on_the_first()
    {
        using var stage = new combat.CombatStage();
        var path = new SceneObject("Path");
        var names = new[] { "W2", "point2", "w1", "Point10" };
        for (int i = 0; i < names.Length; i++)
        {
            var point = new SceneObject(names[i]);
            point.Transform.SetParent(path.Transform, false);
            point.Transform.Position = new Vector3(0, 0, i * 3);
        }
        var o = new SceneObject("Platform");
        // The object stays inactive while the component is added, so the path is in place before
        // the platform becomes active and reads it.
        o.SetActive(false);
        var platform = o.Add<MovingPlatform>();
        platform.PathWaypoints = path;
        o.SetActive(true);
        stage.Step();
        // Case is ignored but digits are compared as characters, so "Point10" comes before
        // "point2" because 1 sorts before 2. The last point made has i = 3 and lies at Z 9, which
        // the position check uses to prove that sorting came before placing.
        Assert.Equal(new[] { "Point10", "point2", "w1", "W2" }, platform.Waypoints.Select(w => w.Object.Name));
        Assert.Equal(9, o.Transform.Position.Z, 3);           // at "Point10", made last
    }

    [Fact]
    public void The_ferry_pushes_and_hurts_a_player_in_its_way_then_carries_him_unpushed()
    {
        using var game = TestGame.Load("TestLevel1").WithoutFighters();
        var ferry = game.Find("RoadGapFerry/Ferry").Get<MovingPlatform>()!;
        var (player, health, pushes) = Setup(game, "RoadGapFerry/InTheGap");
        Assert.True(game.RunUntil(() => pushes.Count > 0, 3), "the ferry never reached the player");
        Assert.True(health.CurrentHealth < health.MaxHealth, "not hurt");
        // Kept to show that the one contact hurts only once: the value must be unchanged after
        // boarding and again after the ride.
        float hurt = health.CurrentHealth;
        // Swept along to the far side, it scoops the player up; from then on he rides.
        Assert.True(game.RunUntil(() => ReferenceEquals(player.Bus.Platform.Get(), ferry.Transform), 8), $"never boarded: {player.Position}");
        // One push for the one contact: away from the ferry, the way it travels, by its step's distance (0.02 × 2
        // at a side's distance); the player's trigger body and hit boxes add none.
        var push = Assert.Single(pushes);
        // Y must be exactly 0, so the push never lifts the player, while X only has to be close to
        // 0.
        Assert.True(push.Z > 0 && MathF.Abs(push.X) < 1e-3f && push.Y == 0, $"pushed {push}");
        Assert.Equal(0.02f * 2, push.Length(), 0.002f);
        Assert.Equal(hurt, health.CurrentHealth);
        var from = player.Position;
        // Three seconds of riding must move the player more than 2 units while staying within 1.6
        // of the ferry's centre, with no second push and no further harm.
        game.Run(3);
        Assert.Same(ferry.Transform, player.Bus.Platform.Get());
        Assert.True(MathF.Abs(player.Position.Z - from.Z) > 2, $"not carried: {from} to {player.Position}");
        Assert.Equal(ferry.Transform.Position.Z, player.Position.Z, 1.6f);
        Assert.Single(pushes);
        Assert.Equal(hurt, health.CurrentHealth);
    }

    [Fact]
    public void The_ferry_leaves_alone_a_player_standing_on_the_road_above_its_top()
    {
        using var game = TestGame.Load("TestLevel1").WithoutFighters();
        var ferry = game.Find("RoadGapFerry/Ferry").Get<MovingPlatform>()!;
        var (player, health, pushes) = Setup(game, "RoadGapFerry/SouthDeckEnd");
        var start = player.Position;
        // Out to the far side and back to the player's end of the gap.
        Assert.True(game.RunUntil(() => ferry.Transform.Position.Z > -21f, 8));
        // Waiting for Z above -21 first makes sure that the ferry has really left; reaching below
        // -25.4 afterwards is then a return and not its starting place.
        Assert.True(game.RunUntil(() => ferry.Transform.Position.Z < -25.4f, 8));
        // Half a second more lets a late push from the returned ferry show up before the list is
        // checked.
        game.Run(0.5);
        Assert.Empty(pushes);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.True(Vector3.Distance(start, player.Position) < 0.05f, $"moved from {start} to {player.Position}");
    }

    // ---- small stages built in code

    sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host;
        public Stage()
        {
            Log.Clear();
            Host = new HeadlessHost(GameTime.FixedStep);   // one physics step a frame
        }

        /// <summary>
        /// Builds a platform with the given path and leaves it started. The parameters are written
        /// before the first step, so the platform begins with them in place. With no waypoints the
        /// path is null, which is the case of a platform that does not travel.
        /// </summary>
        public MovingPlatform Platform(MovingPlatform.PathMoveType type, params (string Name, Vector3 At)[] waypoints)
        {
            var path = new SceneObject("Path");
            foreach (var (name, at) in waypoints)
            {
                var w = new SceneObject(name);
                w.Transform.SetParent(path.Transform, false);
                w.Transform.Position = at;
            }
            var o = new SceneObject("Platform");
            // This lies off the waypoints the tests use, so a platform found on its first waypoint
            // was moved there, and one still at Y -5 was left alone.
            o.Transform.Position = new Vector3(0, -5, 0);
            o.Add<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
            o.Add<RigidBody>();
            var p = o.Add<MovingPlatform>();
            p.PathType = type;
            p.PathWaypoints = waypoints.Length > 0 ? path : null;
            p.MoveInterpolationMode = MovingPlatform.MovementInterpolationMode.Lerp;
            p.MoveSpeed = 0.25f;
            // This step lets the platform sort its waypoints, take its place on the first and set
            // its layer; tests read all three right after the call.
            Host.Step();
            return p;
        }

        /// Runs until the platform stops (at most the limit) and gives the waypoints it reached on the way.
        public List<int> RunToRest(MovingPlatform p, int limitSteps = 400)
        {
            var reached = new List<int>();
            // Waypoints are not matched in this step, and the starting one is expected to be left
            // behind by it: a move from 0 to 2 is reported as 2 alone.
            Host.Step();
            for (int i = 0; i < limitSteps && p.Moving; i++)
            {
                Host.Step();
                // A waypoint counts as reached within 0.01 of its position. It is added only if it
                // differs from the last entry, so several steps spent at one point give one entry,
                // while coming back to it later gives another.
                for (int w = 0; w < p.Waypoints.Count; w++)
                    if (Vector3.Distance(p.Transform.Position, p.Waypoints[w].Position) < 0.01f && (reached.Count == 0 || reached[^1] != w)) reached.Add(w);
            }
            return reached;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The names already sort in this order, so the array index is the waypoint number. The corners
    /// lie apart, so the platform cannot be near two at once.
    /// </summary>
    static readonly (string, Vector3)[] Triangle = { ("P0", Vector3.Zero), ("P1", new Vector3(6, 0, 0)), ("P2", new Vector3(0, 0, 6)) };

    [Fact]
    public void Waypoints_go_by_name_ignoring_case_character_by_character()
    {
        using var stage = new Stage();
        // Each waypoint has its own X, so X 3 identifies "W1" as the one the platform was placed
        // on.
        var p = stage.Platform(MovingPlatform.PathMoveType.Target, ("w2", new Vector3(1, 0, 0)), ("W10", new Vector3(2, 0, 0)), ("W1", new Vector3(3, 0, 0)));
        Assert.Equal(new[] { "W1", "W10", "w2" }, p.Waypoints.Select(w => w.Object.Name));
        Assert.Equal(zu_Layer.MovingPlatform, p.Object.Layer);
        Assert.Equal(new Vector3(3, 0, 0), p.Transform.Position);   // placed on the first
        Assert.Equal(2, p.MoveAutoStartTarget);                      // the default start target lowered to the last
    }

    [Fact]
    public void GoTo_below_zero_goes_straight_round_to_the_last_and_beyond_the_last_travels_on_to_the_first()
    {
        using var stage = new Stage();
        var p = stage.Platform(MovingPlatform.PathMoveType.Target, Triangle);
        p.MoveAutoStartTarget = 0;

        // From 0, a target of -1 becomes 2, the last waypoint. The way there is direct, so 1 must
        // not appear among the points reached.
        p.GoTo(-1);
        Assert.Equal((2, MovingPlatform.Direction.Backwards), (p.TargetedWaypoint, p.PathDirection));
        Assert.Equal(new[] { 2 }, stage.RunToRest(p));

        p.GoTo(1);
        Assert.Equal(MovingPlatform.Direction.Backwards, p.PathDirection);
        Assert.Equal(new[] { 1 }, stage.RunToRest(p));

        // The last number is 2, so 7 becomes 0 with direction Forward. Standing at 1, the platform
        // passes 2 and ends at 0, giving 2, 0, where a straight way back would give 0 alone.
        p.GoTo(7);
        Assert.Equal((0, MovingPlatform.Direction.Forward), (p.TargetedWaypoint, p.PathDirection));
        Assert.Equal(new[] { 2, 0 }, stage.RunToRest(p));
    }

    [Fact]
    public void GoTo_is_refused_on_endless_paths_and_during_the_cooldown()
    {
        using var stage = new Stage();
        var loop = stage.Platform(MovingPlatform.PathMoveType.PingPong, Triangle);
        // A ping-pong path runs by itself, so the order is ignored and the target stays at 0.
        loop.GoTo(2);
        Assert.Equal(0, loop.TargetedWaypoint);

        var lift = stage.Platform(MovingPlatform.PathMoveType.Target, Triangle);
        lift.MoveCooldown = 1;
        lift.GoTo(1);
        stage.RunToRest(lift);
        // The cooldown is tested back at the first waypoint after a full trip out and home, which
        // is also where the roof lift waits.
        lift.GoTo(0);
        stage.RunToRest(lift);
        lift.GoTo(1);
        Assert.False(lift.Moving);
        // Just over the cooldown of 1 second, after which the very same order is accepted.
        stage.Host.RunSeconds(1.05);
        lift.GoTo(1);
        Assert.True(lift.Moving);
    }

    [Fact]
    public void One_waypoint_places_the_platform_for_good_and_none_leaves_it_alone_but_turning()
    {
        using var stage = new Stage();
        var one = stage.Platform(MovingPlatform.PathMoveType.Target, ("Only", new Vector3(4, 1, 4)));
        // With one waypoint the only number is 0, so this order has nowhere to lead and fifty
        // steps must leave the platform in place.
        one.GoTo(1);
        stage.Host.Run(50);
        Assert.Equal(new Vector3(4, 1, 4), one.Transform.Position);

        var none = stage.Platform(MovingPlatform.PathMoveType.Loop);
        none.RotationInterpolationMode = MovingPlatform.RotateInterpolationMode.CustomRotate;
        // Two degrees a step over ten steps make the 20 expected below. The step inside Platform
        // ran before this was set, so it adds nothing.
        none.RotationSpeed = new Vector3(0, 2, 0);
        stage.Host.Run(10);
        Assert.Equal(new Vector3(0, -5, 0), none.Transform.Position);
        // The layer stays 0: the platform layer is taken only with waypoints to follow.
        Assert.Equal(0, none.Object.Layer);
        Assert.Equal(20f, none.Transform.EulerAngles.Y, 0.5f);
    }

    /// Stands the game still from inside a physics step, as a pause key read mid-frame does.
    sealed class Pauser : Behaviour
    {
        /// <summary>
        /// Off until the platform is under way, because once it is set the next physics step brings
        /// game time to a halt.
        /// </summary>
        public bool Armed;
        protected override void OnPhysicsStep()
        {
            if (Armed) GameTime.Scale = 0;
        }
    }

    [Fact]
    public void A_platform_stands_still_while_the_game_stands_still()
    {
        using var stage = new Stage();
        var pauser = new SceneObject("Pause").Add<Pauser>();
        var p = stage.Platform(MovingPlatform.PathMoveType.Target, ("A", Vector3.Zero), ("B", new Vector3(0, 0, 50)));
        p.MoveInterpolationMode = MovingPlatform.MovementInterpolationMode.EaseIn;   // moves as far as its clock says
        p.GoTo(1);
        stage.Host.Run(10);
        float before = p.Transform.Position.Z;
        pauser.Armed = true;
        stage.Host.FrameDelta = GameTime.FixedStep * 3;   // the steps left in the frame run with the game stood still
        stage.Host.Step();
        // The scale is shared, so it is put back before the check, which could throw and leave
        // time stopped for later tests.
        GameTime.Scale = 1;
        // Once time has stopped, the eased position must neither slip back nor leap ahead: one
        // unit of advance is allowed on a path 50 long.
        Assert.InRange(p.Transform.Position.Z, before, before + 1);
    }
}
