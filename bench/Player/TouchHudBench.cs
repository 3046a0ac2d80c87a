using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Resources;
using Fallow.Game;

namespace Fallow.Bench.Player;

/// The level's services and HUD on a touch screen, 1,000 frames: with five fingers moving over the stick and
/// the look area (the touch manager's dispatch, the controls, the stick's and the look area's answers read as
/// the player's input reads them), against the same HUD with no finger down. The difference is what the touch
/// controls cost. Target: under 50 µs a frame, nothing allocated.
/// Run: dotnet run -c Release --project bench -- --filter *TouchHud*
[MemoryDiagnoser]
public class TouchHudBench
{
    const int Frames = 1000;

    [Params(5, 0)]
    public int Fingers;

    HeadlessHost host = null!;
    static readonly Vector2[] Starts =
    {
        new(250, 250), new(400, 500), new(900, 360), new(1100, 200), new(700, 600),
    };

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        InputState.TouchScreen = true;
        host = new HeadlessHost();
        Assets.Load<Template>("World/LevelServices")!.Instantiate(Vector3.Zero, System.Numerics.Quaternion.Identity);
        host.Run(5);
        for (int f = 0; f < Fingers; f++) InputFeed.TouchBegin(f + 1, Starts[f]);
        host.Run(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        InputFeed.ReleaseAll();
        host.Dispose();
        InputState.TouchScreen = false;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public float Frame()
    {
        float read = 0;
        for (int i = 0; i < Frames; i++)
        {
            // Each finger swings 30 pixels to and fro.
            float offset = (i % 20 < 10 ? i % 10 : 10 - i % 10) * 3;
            for (int f = 0; f < Fingers; f++) InputFeed.TouchMove(f + 1, Starts[f] + new Vector2(offset, offset * 0.5f));
            host.Step();
            read += zu_Input.GetAxisRaw("Horizontal") + zu_Input.GetAxisRaw("Vertical") + zu_Input.GetAxisRaw("Mouse X") + zu_Input.GetAxisRaw("Mouse Y");
        }
        return read;
    }
}
