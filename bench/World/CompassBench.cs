using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game;

namespace Fallow.Bench.World;

/// TestLevel1 with the start inventory (which holds a compass) and 40 markers round the player: the compass's
/// and the map camera's after-frame work, 1,000 times, once the mark slots exist.
/// Target: under 0.2 ms a frame, nothing allocated.
/// Run: dotnet run -c Release --project bench -- --filter *CompassBench*
[MemoryDiagnoser]
public class CompassBench
{
    const int Frames = 1000;
    HeadlessHost host = null!;
    Compass compass = null!;
    MapCamera map = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        host = new HeadlessHost();
        Scenes.Load("TestLevel1");
        host.RunUntil(() => Inventory.Instance != null && Inventory.Instance.isLoaded, 5);
        host.Run(5);

        var hudCompass = EngineObject.FindFirst<Compass>();
        compass = hudCompass ?? throw new InvalidOperationException("The HUD has no compass");
        var player = Fallow.Game.Player.Instance!;
        var at = player.Transform.Position;
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40;
            var o = new SceneObject("Marker " + i);
            o.Transform.Position = at + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (10 + i);
            o.Add<Image>();
            var m = o.Add<Marker>();
            m.isSceneMarker = true;
            m.markerImage = o.Get<Image>();
        }
        var camera = new SceneObject("Map camera");
        camera.Add<Fallow.Engine.Rendering.Camera>().Orthographic = true;
        camera.Get<Fallow.Engine.Rendering.Camera>()!.Enabled = false;
        map = camera.Add<MapCamera>();
        host.Run(5);   // the slots for all markers, the camera started
        if (!compass.ShouldBeActive()) throw new InvalidOperationException("The compass does not work: no compass carried?");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public int AfterFrame()
    {
        var player = Fallow.Game.Player.Instance!.FPCamera!;
        for (int i = 0; i < Frames; i++)
        {
            player.Transform.Rotation = Rotations.Euler(0, i * 0.36f, 0);
            compass.UpdateCompass();
            map.UpdateCamera();
        }
        return compass.SlotCount;
    }
}
