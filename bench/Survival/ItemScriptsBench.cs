using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.Survival;

/// The item-script interpreter's frame on the player: 20 running scripts of three timed commands each (heal,
/// stop bleeding, lower the dose), every command reaching its meter through the player, 100 frames. The peer
/// is the same frame with no script running. Target: under 0.05 ms a frame for the 20 scripts, and no
/// allocation.
/// Run: dotnet run -c Release --project bench -- --filter *ItemScriptsBench*
[MemoryDiagnoser]
public class ItemScriptsBench : Combat.HeadlessBench
{
    const int Frames = 100;

    [Params(20, 0)]
    public int Scripts;

    ScriptExecutor executor = null!;
    ScriptExecutor.Script compiled = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(20, "Ground");
        var player = Assets.Load<Template>("Player/Player")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        host.Run(30);
        executor = player.Get<ScriptExecutor>()!;
        compiled = executor.CompileScript("{ t = 100000; }Heal(8):t;RemoveBleeding(5):t;Deradiate(3):t;", "Bench")!;
        // The commands run for 100000 s, so the scripts stay running through every iteration.
        for (int i = 0; i < Scripts; i++) executor.scripts.Add(compiled.Clone());
        Frame();   // every command has started and looked up its operation once
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) executor.Step(1f / 60f);
    }
}
