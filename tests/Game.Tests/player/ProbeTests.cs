/*
 * Prints a map of surface heights from rays cast straight down on a grid of 10 units, then one
 * terrain sample, making no assertions of its own.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Xunit.Abstractions;

namespace Fallow.Game.Tests.player;

public class ProbeTests
{
    readonly ITestOutputHelper output;
    public ProbeTests(ITestOutputHelper o) => output = o;
    void W(string s) => output.WriteLine(s);

    [Fact]
    public void Explore()
    {
        using var game = TestGame.Load("TestLevel1");
        for (int x = -90; x <= 90; x += 10)
        {
            var line = "";
            for (int z = -90; z <= 90; z += 10)
            {
                // Starting at 30 with a reach of 100, the ray finds surfaces down to -70; a miss
                // prints a dash of equal width.
                bool hit = Physics.Raycast(new Vector3(x, 30, z), -Vector3.UnitY, out var h, 100);
                line += hit ? $"{h.Point.Y,6:F1}" : "     -";
            }
            W($"x {x,4}: {line}");
        }
        var t = game.Find("Terrain").Get<Fallow.Engine.Rendering.Terrain>()!;
        W($"sample {t.SampleHeight(new Vector3(-35, 0, -28))}");
    }
}
