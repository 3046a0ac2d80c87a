using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.Presentation;

/// The world-presentation frame: 1,000 visibility listeners around a slowly turning camera (so some change
/// every frame), the day cycle with its curves, sun, moon, stars and probe, and the wind, over 1,000 frames;
/// the peer is the same engine with the bare camera. Target: under 0.3 ms a frame more than the peer, and
/// no allocation.
/// Run: dotnet run -c Release --project bench -- --filter *TimeCullingWind*
[MemoryDiagnoser]
public class TimeCullingWindBench : Combat.HeadlessBench
{
    const int Frames = 1000;

    [Params(true, false)]
    public bool Presentation;

    Transform camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Add<Camera>();
        camera = cameraObject.Transform;
        if (Presentation)
        {
            cameraObject.Add<OcclusionChecker>();
            var random = new Random(5);
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject("Listener " + i);
                float angle = random.NextSingle() * MathF.Tau, distance = 5 + random.NextSingle() * 60;
                o.Transform.Position = new Vector3(MathF.Cos(angle) * distance, random.NextSingle() * 4, MathF.Sin(angle) * distance);
                o.Add<OcclusionCheckListener>().Radius = 0.5f + random.NextSingle();
            }
            Assets.Load<Template>("World/DayCycle")!.Instantiate();
            var wind = new SceneObject("Wind");
            wind.Add<WindZone>();
            wind.Add<SoundSource>();
            var controller = wind.Add<WindController>();
            controller.minMainChangeTime = controller.maxMainChangeTime = 0.5f;   // a change every 30 frames
        }
        host.Run(30);
        Frame();   // first reports, curve sorting and material copies are behind us
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            camera.Rotate(new Vector3(0, 0.36f, 0));
            host.Step();
        }
    }
}
