using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.peace;

/// The settlement east of the office in TestLevel1, played headless.
public class SettlementTests
{
    static BaseScript Settler(TestGame game, string name) => game.Find("Settlement/" + name).Get<BaseScript>()!;

    static void Place(TestGame game, Vector3 at, float yaw = 0)
    {
        game.Player.TeleportTo(at, yaw);
        Assert.True(game.RunUntil(() => game.Player.Motor.Grounded, 2));
    }

    [Fact]
    public void Settlers_wander_the_guards_keep_their_posts_and_the_runner_goes_to_the_lookout_when_the_player_comes()
    {
        // Unseeded, a wanderer now and then drew pauses and chats that kept it within 1.5 m for the 20 s.
        using var draws = new SeededDraws();
        using var game = TestGame.Load("TestLevel1");
        var a = Settler(game, "WandererA");
        var gate = Settler(game, "GateGuard");
        var guard = Settler(game, "Guard");
        var runner = Settler(game, "Runner");
        var startA = a.Transform.Position;
        float movedA = 0;
        Assert.True(game.RunUntil(() => (movedA = Vector3.Distance(a.Transform.Position, startA)) > 1.5f, 20), $"moved {movedA}");
        Assert.IsType<PeacefulBehaviour>(a.idleBehaviour);

        var post = game.Find("Settlement/Gate").Transform.Position;
        Assert.True(game.RunUntil(() => !gate.Get<NavAgent>()!.Enabled, 5));
        Assert.True(Vector3.Distance(gate.Transform.Position, post) < 0.7f);
        Assert.IsType<Patrol>(guard.currentBehaviour);
        var route = game.Find("Settlement/GuardRoute").Get<PatroolPath>()!.points.Select(p => p!.Position).ToArray();
        Assert.Same(game.Find("Settlement/GuardRoute").Get<PatroolPath>()!.points, guard.patrolNodes);
        Assert.True(game.RunUntil(() => route.Contains(guard.currentBehaviour!.TargetVector), 10));

        var peace = runner.Get<PeacefulBehaviour>()!;
        Assert.Equal(PeacefulBehaviour.BehaviourType.Wander, peace.TypeOfBehaviour);
        Place(game, new Vector3(33, 0, 13));
        Assert.True(game.RunUntil(() => peace.TypeOfBehaviour == PeacefulBehaviour.BehaviourType.MoveToPoint, 2));
        // A chat the runner was drawn into may run its course first.
        Assert.True(game.RunUntil(() => peace.moveToPoint.isReached, 40), $"runner at {runner.Transform.Position}");
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_settler_stops_and_faces_the_player_in_its_view_field_until_the_player_leaves_or_turns_hostile_and_the_gate_guard_never_waits()
    {
        // The settlers draw from a seeded sequence: a chat drawn at the wrong moment kept the wanderer from
        // turning to the player in a few full runs.
        var dice = new Random(5);
        TacticalDice.Fixed = () => dice.NextSingle();
        try { WaitForDialogue(); }
        finally { TacticalDice.Fixed = null; }
    }

    static void WaitForDialogue()
    {
        using var game = TestGame.Load("TestLevel1");
        var a = Settler(game, "WandererA");
        var gate = Settler(game, "GateGuard");
        // Sitting on the bench, it would not wait.
        a.Get<PeacefulBehaviour>()!.wanderBehaviour.useDynamicObjectChance = 0;
        a.KillOverrideBehaviour();
        game.Run(2);

        // In front of the gate guard, who may not be interrupted.
        var g = gate.Transform.Position;
        Place(game, g + new Vector3(0, 0, -2), yaw: 0);
        game.Run(1);
        Assert.False(gate.IsWaitingForDialogue);

        Place(game, a.Transform.Position + new Vector3(2, 0, 0), yaw: -90);
        Assert.True(game.RunUntil(() => a.IsWaitingForDialogue, 2), a.BehaviourName);
        var stand = a.Transform.Position;
        game.Run(1.5);
        var toPlayer = game.Player.Object.Transform.Position - a.Transform.Position;
        toPlayer.Y = 0;
        Assert.True(Vector3.Dot(a.Transform.Forward, Vector3.Normalize(toPlayer)) > 0.9f);
        Assert.True(Vector3.Distance(stand, a.Transform.Position) < 0.5f);
        a.OnPlayerInView(game.Player.Object);   // a second entry changes nothing
        Assert.True(a.IsWaitingForDialogue);

        Place(game, a.Transform.Position + new Vector3(12, 0, 0));
        Assert.True(game.RunUntil(() => !a.IsWaitingForDialogue, 2));

        Place(game, a.Transform.Position + new Vector3(2, 0, 0));
        Assert.True(game.RunUntil(() => a.IsWaitingForDialogue, 2));
        a.TargetScript!.SetPersonalRelation(0, TargetScript.RelationInfo.Relation.Enemy);
        Assert.True(game.RunUntil(() => !a.IsWaitingForDialogue, 1));
    }
}

public class SettlementObjectTests
{
    [Fact]
    public void A_settler_sits_on_the_bench_stands_up_and_frees_it_and_another_pushes_the_barrel()
    {
        // Unseeded, the barrel went unpushed for the 15 s in one full run of many.
        using var draws = new SeededDraws();
        using var game = TestGame.Load("TestLevel1");
        var a = game.Find("Settlement/WandererA").Get<BaseScript>()!;
        var b = game.Find("Settlement/WandererB").Get<BaseScript>()!;
        var bench = game.Find("Settlement/Bench").Get<DynamicObjectMarker>()!;
        var spot = game.Find("Settlement/BarrelSpot").Get<DynamicObjectMarker>()!;
        bench.minTime = bench.maxTime = 2;
        // Neither takes a marker of its own accord meanwhile.
        foreach (var w in new[] { a, b })
        {
            w.Get<PeacefulBehaviour>()!.wanderBehaviour.useDynamicObjectChance = 0;
            w.KillOverrideBehaviour();
        }
        game.Run(3);
        var peace = a.Get<PeacefulBehaviour>()!;
        peace.useObject.exactDynamicObject = bench;
        peace.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.UseDynamicObject;
        Assert.IsType<DynamicObject>(a.currentBehaviour);
        var animator = a.animationScript!.animator!;
        Assert.True(game.RunUntil(() => animator.GetCurrentStateInfo(0).State?.Name == "Sitting", 15), $"at {a.Transform.Position}");
        Assert.DoesNotContain(bench, DynamicObjectMarker.Free);
        Assert.True(game.RunUntil(() => DynamicObjectMarker.Free.Contains(bench), 10));
        Assert.False(a.usingDynamicObject);

        var barrel = game.Find("Settlement/Barrel").Get<Fallow.Engine.Physics.RigidBody>()!;
        var from = barrel.Transform.Position;
        Assert.True(b.SetDynamicObject(spot, false));
        Assert.True(game.RunUntil(() => !barrel.IsKinematic, 15), $"at {b.Transform.Position}");
        game.Run(1);
        Assert.True(Vector3.Distance(barrel.Transform.Position, from) > 0.1f);
        // a marker without a start or finish animation asks the animator for no parameter
        Assert.DoesNotContain(Fallow.Engine.Platform.Log.Lines, l => l.Text.Contains("has no parameter"));
    }
}
