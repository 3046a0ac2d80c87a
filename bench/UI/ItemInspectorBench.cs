using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game;

namespace Fallow.Bench.UI;

/// The item view drawing a 30-part weapon (two materials on every fifth part) each frame, 1,000 frames,
/// against the same frames with the view hidden. The difference is what drawing the model costs a frame.
/// Target: under 0.1 ms a frame of game code, nothing allocated.
/// Run: dotnet run -c Release --project bench -- --filter *ItemInspector*
[MemoryDiagnoser]
public class ItemInspectorBench
{
    const int Frames = 1000;

    [Params(true, false)]
    public bool Shown;

    HeadlessHost host = null!;
    ItemInspector inspector = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        inspector = Assets.Load<Template>("UI/ItemInspector")!.Instantiate(canvas.Transform).Get<ItemInspector>()!;
        host.Run(3);
        var box = Mesh.Primitive(PrimitiveShape.Box);
        var steel = new Material("Steel") { RenderQueue = 2000 };
        var glass = new Material("Glass") { RenderQueue = 3000 };
        for (int i = 0; i < 30; i++)
        {
            var part = new ItemInspector.RenderInfo
            {
                mesh = box,
                position = new Vector3(0, 0.02f * (i % 5), 0.05f * i - 0.75f),
                rotation = Rotations.Euler(0, 6 * i, 0),
                scale = new Vector3(0.04f, 0.03f, 0.05f),
            };
            part.materials.Add(new ItemInspector.MaterialInfo { index = 0, material = steel });
            if (i % 5 == 0) part.materials.Add(new ItemInspector.MaterialInfo { index = 1, material = glass });
            inspector.infos.Add(part);
        }
        if (inspector.disablable != null) inspector.disablable!.SetActive(true);
        inspector.isVisible = Shown;
        host.Run(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public Quaternion Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
        return inspector.rotation;
    }
}
