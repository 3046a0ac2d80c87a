using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Game;
using Timer = Fallow.Game.Timer;

namespace Fallow.Bench.Framework;

/// 5,000 calls scheduled in one frame and run over the following frames (500 visits a frame), beside the
/// same number of bare frames; and one frame's walk over 5,000 pending calls beside a bare frame.
[MemoryDiagnoser]
public class TimerBenchmarks
{
    const int Calls = 5000;
    const int Frames = Calls / Timer.MaxEventsPerFrame + 2;

    HeadlessHost host = null!;
    int ran;
    Timer.Callback count = null!;
    readonly Timer.Handle[] pending = new Timer.Handle[Calls];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        count = () => ran++;
        Timer.In(0, count);
        host.Run(Frames);   // makes the scheduler and warms the record pool
        for (int i = 0; i < Calls; i++) Timer.In(0, count);
        host.Run(Frames);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "schedule 5,000 calls and run them")]
    public int ScheduleAndRun()
    {
        for (int i = 0; i < Calls; i++) Timer.In(0, count);
        host.Run(Frames);
        return ran;
    }

    [Benchmark(Baseline = true, Description = "the same number of bare frames")]
    public void BareFrames() => host.Run(Frames);

    [IterationSetup(Target = nameof(WalkPending))]
    public void SchedulePending()
    {
        for (int i = 0; i < Calls; i++) Timer.In(1_000_000f, count, pending[i] ??= new Timer.Handle());
    }

    [IterationCleanup(Target = nameof(WalkPending))]
    public void CancelPending()
    {
        Timer.CancelAll();
        host.Run(Frames);
    }

    [Benchmark(Description = "one frame walking 500 of 5,000 pending calls")]
    public void WalkPending() => host.Step();
}
