using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.Weapons;

/// Aim assist on the first location with 50 hostile targets spread in a half ring 8 to 30 m ahead of the player,
/// the setting on, so the view turns towards the chosen one every frame; the search runs once a second. The peer
/// is the same frames with the aim helper switched off; a third run searches in every frame, which shows the
/// search's own cost. Target: under 0.1 ms a frame for the aiming run above its peer.
/// Run: dotnet run -c Release --project bench -- --filter *AutoAim*
[MemoryDiagnoser]
public class AutoAimBench : HeadlessBench
{
    const int Frames = 600;
    const int Targets = 50;

    public enum Aim { Off, Aiming, SearchEveryFrame }

    [Params(Aim.Off, Aim.Aiming, Aim.SearchEveryFrame)]
    public Aim Mode;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Scenes.Load("TestLevel1");
        host.Run(10);
        var player = Fallow.Game.Player.Instance!;
        var bus = player.FPPlayer!;
        var at = new Vector3(8.8f, 0, -30);
        bus.Position.Set(at);
        bus.Stop.Send();
        player.FPCamera!.SetRotation(new Vector2(0, 90));
        var random = new Random(7);
        for (int i = 0; i < Targets; i++)
        {
            float angle = (float)(random.NextDouble() - 0.5) * MathF.PI * 0.6f;
            float distance = 8 + (float)random.NextDouble() * 22;
            var o = new SceneObject("Hostile " + i);
            o.Transform.Position = at + new Vector3(MathF.Cos(angle) * distance, 1.5f, MathF.Sin(angle) * distance);
            o.Add<Fallow.Game.Drelmak.TargetScript>().myTeamID = 2;
        }
        var aim = player.Object.GetInChildren<AimHelper>()!;
        SettingsController.Instance.GetSetting(WeaponSpring.AimSetting, false)!.Value = Mode != Aim.Off;
        if (Mode == Aim.SearchEveryFrame) aim.minAimTime = 0;
        aim.Enabled = false;
        aim.Enabled = Mode != Aim.Off;   // the search routine starts again with the new interval
        host.Run(120);
        if (Mode != Aim.Off && aim.currentTarget == null) throw new InvalidOperationException("no target chosen");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }
}
