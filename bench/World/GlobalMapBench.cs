using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.World;

/// One frame of the global map ("TestLevel_GlobalMap") with the avatar walking a route of over 300 corners: a
/// walled maze of four 7 m bands, each a comb of 42 walls, laid on the map's flat south and baked into its nav
/// mesh. The avatar walks the route with its walk clip and footsteps, the route line is drawn from the first 300
/// corners, the map camera follows. `GameOff` is the same frame with every game component switched off (the
/// engine's agent, animation and physics still run, the route set from outside), `MapOff` with only the map's
/// own (avatar, route line, footsteps, camera, controller) off. Target: `On` under 0.5 ms beside `GameOff`,
/// no allocation (the setup prints what 600 frames of steady walking allocate).
/// Run: dotnet run -c Release --project bench -- --filter *GlobalMapBench*
[MemoryDiagnoser]
public class GlobalMapBench : HeadlessBench
{
    public enum Kind { GameOff, MapOff, On }

    const int Frames = 200;
    const float X0 = -52, X1 = 48, Z0 = -62, Band = 7, Spacing = 3.2f;
    const int Bands = 6;
    static readonly Vector3 Start = new(X0 + 1.7f, 0, Z0 + Band / 2);
    static readonly Vector3 Goal = new(Bands % 2 == 0 ? X0 + 1.7f : X1 - 1.7f, 0, Z0 + Band * (Bands - 1) + Band / 2);

    [Params(Kind.GameOff, Kind.MapOff, Kind.On)]
    public Kind Mode;

    NavAgent agent = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        var scene = Scenes.Load("TestLevel_GlobalMap")!;
        host.Run(5);
        BuildMaze(scene);
        host.Run(1);   // the walls take their places in the physics world
        var nav = EngineObject.FindFirst<SceneNavMesh>()!;
        nav.Rebake();
        Console.WriteLine($"// nav mesh: {nav.Data!.PolygonCount} polygons");
        var avatar = GlobalMapCharacter.Instance!;
        avatar.encounterChance = 0;   // no offer stops the walk (a roll passes only on a draw of exactly 0)
        agent = avatar.Agent!;
        Restart();
        int corners = agent.Path.CornerCount;
        Console.WriteLine($"// route: {corners} corners, {agent.RemainingDistance:0} m");
        if (corners < 300) throw new InvalidOperationException($"the maze gives a route of {corners} corners, not 300");
        if (Mode != Kind.On)
            foreach (var b in Behaviours(Mode == Kind.GameOff ? null : avatar.Object)) b.Enabled = false;
        host.Run(60);
        // The diagnoser's figure also holds what the harness itself allocates around a restarted iteration.
        Restart();
        long before = GC.GetTotalAllocatedBytes(true);
        host.Run(600);
        Console.WriteLine($"// steady walking: {GC.GetTotalAllocatedBytes(true) - before} bytes allocated in 600 frames");
    }

    /// The game's components: all of them, or the map's own (on the avatar, the map camera and the controller).
    static IEnumerable<Behaviour> Behaviours(SceneObject? avatar)
    {
        var roots = avatar == null
            ? Runtime.LoadedScenes.Append(Runtime.KeptScene).SelectMany(s => s.Roots)
            : new[] { avatar, GlobalMapCamera.Instance!.Object, GlobalMapController.Controller!.Object };
        return roots.SelectMany(r => r.GetAllInChildren<Behaviour>(includeInactive: true))
            .Where(b => b.GetType().Namespace?.StartsWith("Fallow.Game", StringComparison.Ordinal) == true).ToList();
    }

    /// Back at the maze's start with the route planned and the walk under way, so every iteration measures the
    /// same stretch of steady walking (the planning of the long route is not part of the frame).
    void Restart()
    {
        agent.Warp(Start);
        agent.SetDestination(Goal);
        for (int i = 0; i < 10 && (agent.PathPending || !agent.HasPath); i++) host.Run(1);
        host.Run(60);
    }

    [IterationSetup]
    public void Iteration() => Restart();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => host.Run(Frames);

    /// Bands along x, stacked along z; each band's comb walls hang alternately from its lower and upper side, and
    /// the sides between bands open at alternate ends, so the one way from the start to the goal snakes through all.
    static void BuildMaze(Scene scene)
    {
        var root = new SceneObject("Maze", scene);
        void Wall(float x0, float x1, float z0, float z1)
        {
            var o = new SceneObject("Wall", scene) { IsStatic = true };
            o.Transform.SetParent(root.Transform, false);
            o.Transform.Position = new Vector3((x0 + x1) / 2, 2, (z0 + z1) / 2);
            o.Add<BoxCollider>().Size = new Vector3(MathF.Max(0.2f, x1 - x0), 8, MathF.Max(0.2f, z1 - z0));
        }
        float top = Z0 + Band * Bands;
        Wall(X0, X0, Z0, top);
        Wall(X1, X1, Z0, top);
        const float Opening = 3.5f;
        for (int k = 0; k <= Bands; k++)
        {
            float z = Z0 + Band * k;
            if (k == 0 || k == Bands) Wall(X0, X1, z, z);
            else if (k % 2 == 1) Wall(X0, X1 - Opening, z, z);   // band k goes on into band k + 1 at the east end
            else Wall(X0 + Opening, X1, z, z);
        }
        const float Gap = 3.5f;
        for (int k = 0; k < Bands; k++)
        {
            float z0 = Z0 + Band * k, z1 = z0 + Band;
            int j = 0;
            for (float x = X0 + 3.5f; x <= X1 - 3.5f; x += Spacing, j++)
                if (j % 2 == 0) Wall(x, x, z0, z1 - Gap);
                else Wall(x, x, z0 + Gap, z1);
        }
    }
}
