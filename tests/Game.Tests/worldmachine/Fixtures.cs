using System.Reflection;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Game.WorldMachine;
using Action = Fallow.Game.WorldMachine.Action;

namespace Fallow.Game.Tests.worldmachine;

/// An engine (the game's start hooks run for every host of this assembly: graph and database kinds, the
/// scene-object keeper) with this assembly's probe steps allowed in graph files, and a clean log.
public sealed class WorldMachineHost : IDisposable
{
    public HeadlessHost Host { get; }

    public WorldMachineHost()
    {
        ContentTypes.Include(typeof(StateMachine).Assembly);
        ContentTypes.Include(typeof(WorldMachineHost).Assembly);
        Host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        ProbeLog.Clear();
    }

    public void Step() => Host.Step();
    public void Run(int frames) => Host.Run(frames);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    public static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        Log.ToConsole = true;
    }
}

/// A temporary assets folder (with Resources/) the resource loader reads until disposed.
public sealed class TempAssets : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "fallow-wm-" + Guid.NewGuid().ToString("N"));

    public TempAssets()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        Assets.SetRoot(Root);
    }

    /// Writes a file below Resources/ and gives its resource path (without the extension).
    public string Write(string resourcePath, string extension, string text)
    {
        var file = Path.Combine(Root, "Resources", resourcePath + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return resourcePath;
    }

    public string WriteGraph(string resourcePath, StateMachine graph) => Write(resourcePath, GraphFormat.Extension, GraphFormat.Write(graph));

    public void Dispose()
    {
        Assets.SetRoot(null);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// What the probe steps did, in order, across all graphs.
public static class ProbeLog
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static void Add(string line) => Lines.Add(line);
}

/// Writes its label on enter, update and exit, with the transition's target node on enter and exit.
public class ProbeAction : Action, IOnEnterHandler, IOnUpdateHandler, IOnExitHandler
{
    public string label = "";
    public int enters, updates, exits;
    public Transition? lastEnterTransition;

    public void OnEnter(Transition? transition) { enters++; lastEnterTransition = transition; ProbeLog.Add(label + " enter" + (transition == null ? "" : " by transition")); }
    public void OnUpdate() { updates++; ProbeLog.Add(label + " update"); }
    public void OnExit(Transition? transition) { exits++; ProbeLog.Add(label + " exit" + (transition == null ? " (no transition)" : "")); }
}

/// A continuous action that is ready when told.
public class ProbeWait : Action, IContinuousAction
{
    public bool ready;
    public bool IsReady => ready;
}

/// A condition with a set answer and cost that writes its label each time it is tested.
public class ProbeCondition : Condition
{
    public string label = "";
    public bool answer = true;
    public int cost;
    public int tests;

    public override bool IsSatisfied { get { tests++; ProbeLog.Add("test " + label); return answer; } }
    public override int Complexity => cost;
}

/// Raises a named event when its node is entered: globally, or in its own graph only.
public class ProbeRaise : Action, IOnEnterHandler
{
    public string eventName = "";
    public bool ownGraphOnly;

    public void OnEnter(Transition? transition)
    {
        if (ownGraphOnly) Owner!.InvokeEvent(eventName, null);
        else StateMachine.InvokeEventGlobal(eventName, null);
    }
}
