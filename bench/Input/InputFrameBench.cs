using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;

namespace Fallow.Bench.Input;

/// One headless frame with the input and audio layers busy (keys held, mouse moving, a finger down, the
/// default binding table, 32 playing sources) against an empty frame: the layers' cost per frame, and
/// that they allocate nothing.
[MemoryDiagnoser]
public class InputFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var clip = new Fallow.Engine.Audio.SoundDefinition { Duration = 1 }.Generate("tone")!;
        for (int i = 0; i < 32; i++)
        {
            var s = new Fallow.Engine.Scene.SceneObject("s" + i).Add<Fallow.Engine.Audio.SoundSource>();
            s.Clip = clip; s.Loop = true; s.SpatialBlend = 1; s.Play();
        }
        InputFeed.Hold(Key.W);
        InputFeed.Hold(Key.LeftShift);
        InputFeed.SetStick(0, true, new Vector2(0.5f, 0.2f));
        InputFeed.TouchBegin(1, new Vector2(10, 10));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float FrameWithInputAndAudio()
    {
        InputFeed.MoveMouse(new Vector2(3, 1));
        InputFeed.TouchMove(1, InputState.GetTouch(0).Position + Vector2.One);
        host.Step();
        return InputState.Axis("Vertical") + InputState.AxisRaw("Mouse X") + (InputState.Button("Fire") ? 1 : 0);
    }
}
