using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Hosting;

/// The frame loop shared by the desktop and headless hosts. Order of one frame: input, physics steps
/// (physics-step callbacks, simulation with trigger and contact callbacks), starts, frame callbacks, routines,
/// delayed calls, animation, after-frame callbacks, drawing, end-of-frame routines, pending destroys.
public static class EngineLoop
{
    static readonly List<IEngineModule> modules = new();
    // cached so the frame does not allocate a delegate per module call
    static readonly Action<IEngineModule> beginFrame = m => m.BeginFrame(), present = m => m.Present(), endFrame = m => m.EndFrame();
    static double physicsTime;

    /// The modules taking part in the frame, in order.
    public static IReadOnlyList<IEngineModule> Modules => modules;

    /// Adds a module once (the hosts add the engine's own; tests may add probes).
    public static void AddModule(IEngineModule m) { if (!modules.Contains(m)) modules.Add(m); }

    /// The module of that type, when added.
    public static T? Module<T>() where T : class, IEngineModule => modules.OfType<T>().FirstOrDefault();

    /// Raised at engine start after the reset and before the start hooks: what the game keeps for one run
    /// starts over here, so the hooks' service objects are the first of the new run.
    public static event Action? EngineStarted;

    /// Whether a host has started the engine.
    public static bool IsRunning { get; private set; }

    /// Resets every module, the scenes and the clocks, raises EngineStarted, then runs the start hooks.
    public static void Start()
    {
        Runtime.Reset();
        physicsTime = 0;
        SystemMemory.Reset();
        Physics.ColliderPointer.Reset();
        foreach (var m in modules) Guarded(m.Reset);
        IsRunning = true;
        EngineStarted?.Invoke();
        StartHooks.RunEngineStart();
    }

    /// Runs one frame of the given real length.
    public static void RunFrame(float realDelta)
    {
        if (!(realDelta >= 0) || float.IsInfinity(realDelta)) realDelta = 0;
        GameTime.BeginFrame(realDelta);
        GameTime.AdvanceGameClock();
        ForEach(beginFrame);

        float step = GameTime.FixedStep;
        int steps = 0;
        while (physicsTime + step <= GameTime.Now + 1e-9 && steps < 64)
        {
            physicsTime += step;
            steps++;
            GameTime.SetPhysicsNow(physicsTime);
            GameTime.InPhysicsStep = true;
            try
            {
                Runtime.RunStarts();
                Runtime.RunPhysicsCallbacks();
                foreach (var m in modules)
                {
                    try { m.Simulate(step); } catch (Exception e) { Log.Error($"Engine module failed: {e}"); }
                }
                Routines.Resume(WaitPhase.PhysicsStep);
            }
            finally { GameTime.InPhysicsStep = false; }
        }
        if (steps == 64) physicsTime = GameTime.Now;   // fell behind: drop the rest rather than spiral

        Runtime.RunStarts();
        Physics.ColliderPointer.Update();
        Runtime.RunFrameCallbacks();
        Routines.Resume(WaitPhase.Frame);
        DelayedCalls.Run();
        Runtime.RunTimedDestroys();
        float delta = GameTime.Delta;
        foreach (var m in modules)
        {
            try { m.Animate(delta); } catch (Exception e) { Log.Error($"Engine module failed: {e}"); }
        }
        Runtime.RunAfterFrameCallbacks();
        ForEach(present);
        Routines.Resume(WaitPhase.EndOfFrame);
        Runtime.RunPendingDestroys();
        Assets.RunPendingUnload();
        SystemMemory.Poll(GameTime.UnscaledNow);
        ForEach(endFrame);
    }

    /// Runs the starts of the behaviours a load made, before the first frame and at game time 0, as that frame
    /// would: a host with a loading screen to spend calls it, so that the first frame of play doesn't carry them.
    public static void RunLoadedStarts()
    {
        if (IsRunning) Runtime.RunStarts();
    }

    /// Quits: behaviours' quit callbacks, then module shutdown.
    public static void Stop()
    {
        if (!IsRunning) return;
        Runtime.Quit();
        foreach (var m in modules) Guarded(m.Shutdown);
        IsRunning = false;
    }

    static void ForEach(Action<IEngineModule> call)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            try { call(modules[i]); } catch (Exception e) { Log.Error($"Engine module failed: {e}"); }
        }
    }

    static void Guarded(Action a)
    {
        try { a(); } catch (Exception e) { Log.Error($"Engine module failed: {e}"); }
    }
}
