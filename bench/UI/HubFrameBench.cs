using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;
using Fallow.Game;

namespace Fallow.Bench.UI;

/// The level's services with the full HUD, 1,000 frames: the hub following a moving screen fade, a message
/// fading, and the health, pulse and ammunition readouts updated every frame as play does, against the same
/// HUD with the hub switched off and nothing updated. The difference is what the hub costs a frame.
/// Target: under 0.1 ms a frame, nothing allocated.
/// Run: dotnet run -c Release --project bench -- --filter *HubFrame*
[MemoryDiagnoser]
public class HubFrameBench
{
    const int Frames = 1000;

    [Params(true, false)]
    public bool Hub;

    HeadlessHost host = null!;
    UIManager ui = null!;
    FadeController fade = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        host = new HeadlessHost();
        Assets.Load<Template>("World/LevelServices")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        host.Run(5);
        ui = UIManager.Instance!;
        fade = ui.FadeController!;
        ui.Enabled = Hub;
        if (Hub) ui.ShowText("Game Saved");
        // Every pair and percent once, as a run sees them before the measured frames.
        for (int i = 0; i <= 100; i++) { ui.UpdateAmmoCount(i % 31, 30, 90); ui.hp.Update(i); ui.energy.Update(i); }
        host.Run(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public float Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            if (Hub)
            {
                fade.TargetFadeLevel = i % 200 < 100 ? 0.5f : 0;
                ui.hp.Update(100 - i % 100);
                ui.energy.Update(i % 100 + 0.5f);
                ui.UpdateAmmoCount(i % 31, 30, 90);
            }
            host.Step();
        }
        return fade.FadeLevel;
    }
}
