using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Animation;

/// Runs every active animator once a frame, after frame callbacks and routines and before after-frame callbacks:
/// state machines, events and state behaviours, the pose, then the IK passes.
public sealed class AnimationModule : IEngineModule
{
    static readonly List<Animator?> live = new();
    static bool running, holes;

    public AnimationModule() => AnimationAssets.RegisterKinds();

    /// Number of animators taking part in the frame.
    public static int Count { get; private set; }

    internal static void Add(Animator a)
    {
        if (a.moduleSlot >= 0) return;
        a.moduleSlot = live.Count;
        live.Add(a);
        Count++;
    }

    internal static void Remove(Animator a)
    {
        int slot = a.moduleSlot;
        if (slot < 0) return;
        a.moduleSlot = -1;
        live[slot] = null;
        Count--;
        holes = true;
        if (!running) Compact();
    }

    public void Reset()
    {
        foreach (var a in live) if (a is not null) a.moduleSlot = -1;
        live.Clear();
        Count = 0;
        holes = false;
    }

    public void Animate(float delta)
    {
        running = true;
        try
        {
            int n = live.Count;
            for (int i = 0; i < n; i++)
            {
                var a = live[i];
                if (a is null || a.IsDestroyed) continue;
                try { a.Evaluate(delta); }
                catch (Exception e) { Log.Error($"{a.DisplayText}: {e}"); }
            }
        }
        finally { running = false; }
        if (holes) Compact();
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var a = live[r];
            if (a is null) continue;
            a.moduleSlot = w;
            live[w++] = a;
        }
        live.RemoveRange(w, live.Count - w);
        holes = false;
    }
}
