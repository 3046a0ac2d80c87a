using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Tells a flying creature which zone it is in and which zones contain it. The worker thread works the answer
/// out from the position this component writes once a frame; the creature only reads it.
public class ZoneFinder : Behaviour
{
    [RunAtEngineStart]
    static void Forget()
    {
        ZoneWorker.Clear();
        nextPass = 0;
    }

    // The game-clock passes of a seeded run: the thread's follow the real clock and would differ run to run.
    static double nextPass;

    /// Starts the worker once the first scene has loaded.
    [RunAfterFirstScene]
    public static void Init() => ZoneWorker.Start();

    readonly FinderRecord shared = new();
    bool listed;
    static readonly List<ZoneRecord> copy = new();

    /// The part the worker reads and writes.
    public FinderRecord Record => shared;

    /// The zone of the worker's last pass; null when none, or when that zone has been destroyed since.
    public FlyableNavigationZone? Zone => FlyableNavigationZone.Of(shared.Zone);

    /// Clears the list and appends the zones containing the creature as of the last pass, in order.
    public void CopyZones(List<FlyableNavigationZone> list)
    {
        shared.CopyZones(copy);
        list.Clear();
        foreach (var r in copy)
            if (FlyableNavigationZone.Of(r) is { } z) list.Add(z);
        copy.Clear();
    }

    protected override void OnStart()
    {
        shared.Position = Transform.Position;
        ZoneWorker.Add(shared);
        listed = true;
    }

    protected override void OnFrame()
    {
        shared.Position = Transform.Position;
        if (!zu_MathUtility.Seeded || ZoneWorker.Manual || GameTime.Now < nextPass) return;
        nextPass = GameTime.Now + ZoneWorker.PassInterval / 1000.0;
        ZoneWorker.RunPass();
    }

    protected override void OnDestroyed()
    {
        if (listed) ZoneWorker.Remove(shared);
        listed = false;
    }
}
