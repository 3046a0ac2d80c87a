/*
 * Loads the global map scene, runs three seconds and prints the state of each map interface found,
 * the draw batches and the logged errors. It asserts nothing, so it fails only when something
 * throws, such as a map interface without a CanvasGroup.
 */
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Xunit.Abstractions;

namespace Fallow.Game.Tests;

public class ScratchProbe
{
    readonly ITestOutputHelper output;
    public ScratchProbe(ITestOutputHelper o) => output = o;

    [Fact]
    public void Probe()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        game.Run(3);
        foreach (var ui in EngineObject.FindAll<GlobalMapUI>(true))
        {
            var g = ui.Get<CanvasGroup>()!;
            output.WriteLine($"{ui.Object.Name} {ui.Transform.Parent!.Object.Name} alpha {g.alpha} active {ui.Object.ActiveInHierarchy}");
        }
        foreach (var b in UiSystem.DrawList.Batches) output.WriteLine($"batch {b.Canvas.Object.Name} {b.Mode} {b.CommandCount}");
        output.WriteLine(string.Join("\n", TestGame.Errors()));
    }
}
