namespace Fallow.Engine.Hosting;

/// Runs the engine's frame loop without a window, with a fixed frame length and the physics solver in its
/// fixed order, so that runs repeat exactly. Used by tests, benchmarks and scripted runs. Dispose stops the engine.
public sealed class HeadlessHost : IDisposable
{
    /// Real seconds per frame (default 1/60).
    public float FrameDelta { get; set; }

    public HeadlessHost(float frameDelta = 1f / 60f)
    {
        FrameDelta = frameDelta;
        EngineModules.AddDefaults();
        EngineLoop.Start();
        // the solver's regular order differs from run to run, which made settled piles and ragdolls land apart
        Physics.Physics.Deterministic = true;
    }

    /// Runs one frame.
    public void Step() => EngineLoop.RunFrame(FrameDelta);

    /// Runs that many frames.
    public void Run(int frames) { for (int i = 0; i < frames; i++) Step(); }

    /// Runs frames until that many real seconds have passed.
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-9);
        Run(frames);
    }

    /// Runs frames until the condition holds or the real-seconds limit passes; returns whether it held.
    public bool RunUntil(Func<bool> condition, double limitSeconds = 10)
    {
        int frames = (int)Math.Ceiling(limitSeconds / FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => EngineLoop.Stop();
}
