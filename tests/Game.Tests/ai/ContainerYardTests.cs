/*
 * Plays the loaded level TestLevel1 and watches its bandits take and leave cover, close in, and
 * stop at their range. A test loads the level, gives the player a large store of health with
 * Sturdy and, where other fighters would interfere, removes them with Alone. It then brings the
 * player in, by teleport with Place or by keys and mouse with WalkTo, and waits with RunUntil for
 * the brains to reach a state. The long messages in the checks print each bandit's state when a
 * wait runs out.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// The bandits of the container yard on the first location fighting the player from cover.
public class ContainerYardTests : IDisposable
{
    /// <summary>
    /// Created with the test instance, before the test body loads the level, and released after it,
    /// so the draws made while loading are covered too.
    /// </summary>
    readonly SeededDraws draws = new();

    public void Dispose() => draws.Dispose();

    static FPPlayerDamageHandler Health(TestGame game) => game.Player.Object.Get<FPPlayerDamageHandler>()!;

    /// <summary>
    /// The maximum goes up before the health, so that the health does not exceed it on the way.
    /// 100000 also marks an unhurt player: the tests read anything lower as a hit.
    /// </summary>
    static void Sturdy(TestGame game)
    {
        var health = Health(game);
        health.MaxHealth = 100000;
        health.OnValue_Health = 100000;
    }

    /// The fight is with the player alone: the settlers east of the office and the mutant north of the yard are
    /// the bandits' enemies too, and the mutant's wandering is not seeded.
    static void Alone(TestGame game)
    {
        game.Find("Settlement").SetActive(false);
        game.Find("Monsters/Mutant").SetActive(false);
    }

    /// <summary>
    /// Waits until the player stands on the ground, so that no check starts with the body in the
    /// air. Yaw 90 looks along +X, 270 back along -X.
    /// </summary>
    static void Place(TestGame game, Vector3 at, float yaw = 90)
    {
        game.Player.TeleportTo(at, yaw: yaw);
        Assert.True(game.RunUntil(() => game.Player.Motor.Grounded, 2));
    }

    [Fact]
    public void The_tactical_bandits_take_their_own_covers_fire_from_them_and_leave_one_the_player_flanks()
    {
        using var game = TestGame.Load("TestLevel1");
        Sturdy(game);
        Alone(game);
        var bandits = new[] { game.Find("AI/BanditWest"), game.Find("AI/BanditEast") };
        var brains = bandits.Select(b => b.Get<BaseScript>()!).ToArray();
        Assert.All(brains, b => Assert.Equal(BaseScript.AIType.Tactical, b.myAIType));
        Assert.Equal(BaseScript.AIType.Skirmish, game.Find("ContainerYard/BanditSkirmish").Get<BaseScript>()!.myAIType);
        Assert.Equal(BaseScript.AIType.Berserker, game.Find("ContainerYard/BanditBerserker").Get<BaseScript>()!.myAIType);
        // Nodes without a parent are passed over before the parent's name is read; only covers
        // directly under the yard count.
        Assert.Equal(8, ControllerScript.CurrentController!.GetCovers().Count(n => n.Transform.Parent != null && n.Transform.Parent!.Object.Name == "ContainerYard"));

        // The player walks in from the west, where both see them.
        Place(game, new Vector3(9, 0, -5));
        var player = ControllerScript.CurrentController!.GetTarget(game.Player.Object.TargetScript!)!;
        // Both are told of the player directly, so the test does not hinge on when each would
        // first see him.
        foreach (var b in bandits) b.Get<TargetScript>()!.NoticeATarget(player, true);
        // A bandit in cover heads for the node's firing position while it fires and for the node
        // itself otherwise. One bandit cannot show both at the same moment, so each is remembered
        // once seen, from either of them.
        bool stepped = false, hid = false;
        Assert.True(game.RunUntil(() =>
        {
            foreach (var b in brains)
            {
                if (b.currentCoverNodeScript == null || !b.inCover) continue;
                var battle = b.Get<BattleBehaviour>()!;
                if (b.gunScript!.isFiring) stepped |= battle.TargetVector == b.currentCoverNodeFiringPos;
                else hid |= battle.TargetVector == b.currentCoverNodePos;
            }
            // Both must hold a node at the same moment, while one of them actually in cover is
            // enough.
            return brains.All(b => b.currentCoverNodeScript != null) && brains.Any(b => b.inCover) && stepped && hid;
        }, 20), string.Join("; ", brains.Select(b => $"{b.Object.Name} {b.BehaviourName} node {(b.currentCoverNodeScript == null ? "-" : b.currentCoverNodeScript!.Object.Name)} in cover {b.inCover} at {b.Transform.Position}")) + $" stepped {stepped} hid {hid}");
        Assert.NotSame(brains[0].currentCoverNodeScript, brains[1].currentCoverNodeScript);
        Assert.All(brains, b => Assert.True(b.currentCoverNodeScript!.occupied));
        Assert.True(Health(game).OnValue_Health < 100000, "no bandit hit the player");

        // Round the east end of the yard: the covers facing west turn unsafe and are left.
        var held = brains.Select(b => b.currentCoverNodeScript).ToArray();
        Place(game, new Vector3(29, 0, -5), yaw: 270);
        // Compares by identity with the node held before the move: a bandit that now has no cover
        // counts as having left, and so does one that has changed to another node.
        Assert.True(game.RunUntil(() => brains.Where((b, i) => !ReferenceEquals(b.currentCoverNodeScript, held[i])).Any(), 6),
            "no bandit left its cover");
    }

    /// <summary>
    /// Heading in degrees from +Z towards +X, between -180 and 180: (1, 0, 0) gives 90, (-1, 0, 0)
    /// gives -90.
    /// </summary>
    static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;

    /// Walks the player to a point with W held, turning by mouse towards it each frame.
    static bool WalkTo(TestGame game, Vector3 to, double limit)
    {
        var body = game.Player.Object.Transform;
        // Mouse units per degree of turn, with its sign; 0 means not measured yet.
        float turn = 0;
        game.Hold(Key.W);
        bool reached = game.RunUntil(() =>
        {
            var at = body.Position;
            var way = to - at;
            way.Y = 0;
            if (way.Length() < 0.6f) return true;
            float yaw = Yaw(body.Forward);
            // Brings the difference into -180 to 180, so the player turns the short way. From yaw
            // -170 to 170 it is 340: 340 + 540 = 880, 880 % 360 = 160, less 180 gives -20. The 540
            // keeps the left side positive, since % in C# keeps its sign.
            float error = (Yaw(way) - yaw + 540) % 360 - 180;
            // Which way the mouse turns is learnt from the first move.
            if (turn == 0)
            {
                // Steps a frame of its own to see what 20 units do. If they turn the body by 4
                // degrees, the factor is 5, and an error of 10 degrees then asks for 25 units. No
                // turn at all gives 1, to avoid dividing by zero.
                game.MoveMouse(20, 0).Step();
                float moved = (Yaw(body.Forward) - yaw + 540) % 360 - 180;
                turn = moved == 0 ? 1 : 20 / moved;
                return false;
            }
            // Corrects half of the error each frame, at most 60 units either way, so that the
            // heading settles instead of swinging past the point.
            game.MoveMouse(Math.Clamp(error * turn * 0.5f, -60, 60), 0);
            return false;
        }, limit);
        // W is let go whether the point was reached or the time ran out, so the key does not stay
        // held into the next leg.
        game.Release(Key.W).Step();
        return reached;
    }

    [Fact]
    public void The_player_walking_into_the_yard_draws_the_tactical_bandits_into_their_own_covers()
    {
        using var game = TestGame.Load("TestLevel1");
        Sturdy(game);
        Alone(game);
        var brains = new[] { game.Find("AI/BanditWest"), game.Find("AI/BanditEast") }.Select(b => b.Get<BaseScript>()!).ToArray();
        // From the start point round the crates to the yard's west side, by keys and mouse only.
        var body = game.Player.Object.Transform;
        // Each leg starts where the last one ended, so the order of the points is the route round
        // the crates.
        foreach (var way in new[] { new Vector3(14, 0, -18), new Vector3(14.5f, 0, -9), new Vector3(9, 0, -5) })
            Assert.True(WalkTo(game, way, 12), $"stuck at {body.Position} on the way to {way}");
        // Nobody tells these bandits about the player: they have to notice him by themselves, and
        // both must be in cover at the same moment.
        Assert.True(game.RunUntil(() => brains.All(b => b.currentCoverNodeScript != null && b.inCover), 25),
            string.Join("; ", brains.Select(b => $"{b.Object.Name} {b.BehaviourName} engaging {b.engaging} node {(b.currentCoverNodeScript == null ? "-" : b.currentCoverNodeScript!.Object.Name)} in cover {b.inCover}")));
        Assert.NotSame(brains[0].currentCoverNodeScript, brains[1].currentCoverNodeScript);
        Assert.True(game.RunUntil(() => Health(game).OnValue_Health < 100000, 10), "no bandit hit the player");
    }

    [Fact]
    public void Without_cover_a_bandit_closes_in_on_a_player_out_of_sight_after_3_s()
    {
        using var game = TestGame.Load("TestLevel1");
        Sturdy(game);
        Alone(game);
        // Both sources of cover are closed: the placed nodes here, and the dynamic covers by the
        // flag below.
        foreach (var node in ControllerScript.CurrentController!.GetCovers()) node.DeActivateNode();
        var west = game.Find("AI/BanditWest");
        var brain = west.Get<BaseScript>()!;
        brain.coverFinderScript!.shouldUseDynamicCover = false;
        Place(game, new Vector3(9, 0, -5));
        Assert.True(game.RunUntil(() => brain.engaging, 16), $"{west.Transform.Position} {brain.BehaviourName} {brain.Enabled} {game.Player.Object.Transform.Position}");
        var battle = brain.Get<BattleBehaviour>()!;
        // In sight within 25 m it holds where it is.
        game.Run(4);
        // A target close to its own feet means the bandit has no wish to move; 1.5 m allows for
        // small shifts.
        Assert.True(Vector3.Distance(battle.TargetVector, west.Transform.Position) < 1.5f, $"{battle.TargetVector} from {west.Transform.Position}");

        Place(game, new Vector3(11, 0, 8));
        var player = game.Player.Object.Transform.Position;
        // Measured to the player's new place, which stays fixed as no key is held. The bandit has
        // to come 3 m nearer within 10 s, the wait before it sets off included.
        float before = Vector3.Distance(west.Transform.Position, player);
        Assert.True(game.RunUntil(() => Vector3.Distance(west.Transform.Position, player) < before - 3, 10),
            $"still {Vector3.Distance(west.Transform.Position, player)} m off, going to {battle.TargetVector}");
    }

    [Fact]
    public void A_bandit_30_m_off_walks_at_alert_speed_towards_the_player_and_stops_at_25_m()
    {
        using var game = TestGame.Load("TestLevel1");
        Sturdy(game);
        var east = game.Find("AI/BanditEast");
        var brain = east.Get<BaseScript>()!;
        var at = east.Transform.Position;
        // Exactly 30 m to the west, past the 25 m at which isTooFar has to turn off.
        Place(game, at + new Vector3(-30, 0, 0));
        var own = east.Get<TargetScript>()!;
        own.NoticeATarget(ControllerScript.CurrentController!.GetTarget(game.Player.Object.TargetScript!)!, true);
        Assert.True(game.RunUntil(() => brain.engaging && brain.IsCurrentBehaviourOfType<BattleBehaviour>(), 2));
        game.Run(0.5);
        Assert.True(brain.Get<BattleBehaviour>()!.isTooFar);
        Assert.Equal(brain.alertSpeed, brain.GetAgent()!.GetSpeed());
        var player = game.Player.Object.Transform.Position;
        Assert.True(game.RunUntil(() => Vector3.Distance(east.Transform.Position, player) <= 25.2f, 6), $"at {east.Transform.Position}");
        game.Run(0.5);
        Assert.False(brain.Get<BattleBehaviour>()!.isTooFar);
        // Half a second after arriving it must still be near 25 m: the lower bound catches a
        // bandit that walks on towards the player.
        Assert.InRange(Vector3.Distance(east.Transform.Position, player), 23, 25.5f);
    }
}
