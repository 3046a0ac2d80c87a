using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.ai.creatures;

namespace Fallow.Game.Tests.ai.flying;

/// Zones, perches and birds built in code on the creature stage. The zone finders are refreshed by explicit
/// passes unless a test lets the worker thread run; every use of a scene object off the main thread is counted.
public sealed class BirdStage : IDisposable
{
    public readonly CreatureStage Creatures = new();

    public const string Controller = """
    {
      "parameters": [ { "name": "Direction", "type": "float" }, { "name": "Speed", "type": "float" },
                      { "name": "Is flying", "type": "bool" }, { "name": "Sing", "type": "trigger" } ],
      "clips": { "Flap": { "length": 1, "loop": true } },
      "layers": [ { "name": "Base", "states": [ { "name": "Flap", "clip": "Flap" } ] } ]
    }
    """;

    public BirdStage(bool manual = true)
    {
        MainThread.Checking = true;
        ZoneWorker.Manual = manual;
        var dice = new Random(47);
        CreatureDice.Fixed = () => dice.NextSingle();
    }

    public void Step(int frames = 1) => Creatures.AI.Stage.Step(frames);
    public void Run(double seconds) => Creatures.AI.Stage.Run(seconds);

    /// A zone at the point with authored boxes (half-sizes twice the world ones); flying box defaults to the ground box.
    public FlyableNavigationZone Zone(string name, Vector3 at, Vector3 groundCentre, Vector3 groundHalf, Vector3? flyCentre = null,
        Vector3? flyHalf = null, bool start = true)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        var z = o.Add<FlyableNavigationZone>();
        z.bounds = new Bounds { Center = groundCentre, Extents = groundHalf };
        z.flyingBounds = new Bounds { Center = flyCentre ?? groundCentre, Extents = flyHalf ?? groundHalf };
        if (start) Open(z);
        return z;
    }

    /// Wakes and starts zones built inactive (all wake before any starts, as in a loaded scene).
    public void Open(params FlyableNavigationZone[] zones)
    {
        foreach (var z in zones) z.Object.SetActive(true);
        Step();
    }

    public BirdTarget Perch(string name, Vector3 at, Vector3? forward = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (forward is { } f) o.Transform.Forward = f;
        return o.Add<BirdTarget>();
    }

    public BirdRepeller Repeller(Vector3 at)
    {
        var o = new SceneObject("Repeller");
        o.Transform.Position = at;
        return o.Add<BirdRepeller>();
    }

    /// A creature bird: the flying-around main behaviour, both overrides, a finder, an animator and a song.
    public SceneObject Bird(string name, Vector3 at, Action<SceneObject>? setup = null)
        => Creatures.Creature(name, at, o =>
        {
            var a = o.Add<Animator>();
            a.Controller = AnimatorController.Read(Controller, "Test/Bird");
            setup?.Invoke(o);
        }, typeof(FlyingAroundBirdBehaviour), typeof(FlyToPlace), typeof(FlyToDifferentZoneBirdBehaviour), typeof(ZoneFinder), typeof(BirdAudioPlayer));

    /// A game clock standing still at that hour.
    public TimeCounter Clock(double hour)
    {
        var clock = new SceneObject("Clock").Add<TimeCounter>();
        clock.timeSpeed = 0;
        Assert.True(Creatures.AI.Stage.Host.RunUntil(() => clock.IsReady, 1));
        clock.NormalizedTimeOfDay = hour / 24;
        Assert.True(TimeCounter.Instance == clock);
        return clock;
    }

    public static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        ZoneWorker.Manual = true;
        CreatureDice.Fixed = null;
        Creatures.Dispose();
        MainThread.Checking = false;
    }
}
