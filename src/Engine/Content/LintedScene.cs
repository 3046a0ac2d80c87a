using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Content;

/// One scene file as the lint builds it: its objects made but never woken, the terrain under them and the
/// navigation meshes cached beside the file. Checks added with ContentLint.AddSceneCheck read it and report
/// through it, so every fault names the file and the object.
public sealed class LintedScene
{
    /// How far below the terrain a placed thing may stand before it counts as buried (the terrain's own bumps).
    public const float BuriedBelow = 0.5f;

    readonly string file;
    readonly Dictionary<int, NavSurface?> meshes = new();
    List<Terrain>? terrains;
    HashSet<int>? bakedTypes;

    internal LintedScene(string display, string file, IReadOnlyList<SceneObject> roots, LintRun run)
    {
        Run = run;
        Display = display;
        this.file = file;
        Roots = roots;
        var name = Path.GetFileName(file);
        Name = name.EndsWith(".scene.json", StringComparison.Ordinal) ? name[..^".scene.json".Length] : name;
    }

    /// The file as faults name it ("assets/Scenes/TestLevel1.scene.json").
    public string Display { get; }
    /// The scene's name ("TestLevel1").
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots { get; }
    /// The lint run this scene is checked in.
    public LintRun Run { get; }

    /// The object's path from its root ("Monsters/Population/NightDogs").
    public static string PathOf(SceneObject o)
    {
        var path = o.Name;
        for (var p = o.Transform.Parent; p != null; p = p.Parent) path = p.Object.Name + "/" + path;
        return path;
    }

    public void Report(string place, string message) => ContentFaults.Report(Display, place, message);

    /// The height of the highest terrain under the point, or null where no terrain lies under it.
    public float? GroundHeight(Vector3 point)
    {
        terrains ??= Roots.SelectMany(r => r.GetAllInChildren<Terrain>(includeInactive: true)).ToList();
        float? best = null;
        foreach (var t in terrains)
        {
            var data = t.Data;
            if (data == null) continue;
            var f = t.ToFractions(point);
            if (f.X < 0 || f.X > 1 || f.Y < 0 || f.Y > 1) continue;
            float h = t.Transform.Position.Y + t.SampleHeight(point);
            if (best is null || h > best) best = h;
        }
        return best;
    }

    /// The distance from the point to the nearest point of the scene's cached navigation mesh for that agent
    /// type (searched up to `within`; infinity beyond), or null when the scene caches no mesh for the type.
    public float? DistanceToNavMesh(Vector3 point, int agentTypeId, float within)
    {
        var surface = Mesh(agentTypeId);
        if (surface is null) return null;
        return surface.FindNearest(point, within, new NavQueryFilter(agentTypeId, NavAreas.AllAreas), out _, out _, out float d) ? d : float.PositiveInfinity;
    }

    /// Whether the scene bakes a navigation mesh for that agent type.
    public bool BakesNavMesh(int agentTypeId)
        => (bakedTypes ??= Roots.SelectMany(r => r.GetAllInChildren<SceneNavMesh>(includeInactive: true)).Select(n => n.agentTypeId).ToHashSet()).Contains(agentTypeId);

    /// Checks that a thing placed at the point stands on the ground: not buried below the terrain and, for an
    /// agent type (null for none), within reach of that type's navigation mesh, as an agent must be to be
    /// placed on it. Faults name the object's path and what it is.
    public void CheckStanding(SceneObject o, Vector3 point, int? agentTypeId, string what, bool checkGround = true)
    {
        var place = PathOf(o);
        if (checkGround && GroundHeight(point) is float ground && ground - point.Y > BuriedBelow)
            Report(place, $"{what} lies {ground - point.Y:0.00} m below the terrain (ground at {ground:0.00})");
        if (agentTypeId is not int type) return;
        if (!BakesNavMesh(type)) { Report(place, $"{what} needs the navigation mesh of agent type {type}, which the scene does not bake"); return; }
        float reach = NavMesh.EndpointSearchDistance;
        if (DistanceToNavMesh(point, type, reach) is float d && d > reach)
            Report(place, $"{what} stands off the navigation mesh of agent type {type} (none within {reach:0.#} m)");
    }

    // The mesh cached beside the scene file for the agent type; none when the file is missing (then a bake at
    // load makes it, and the cache test says so).
    NavSurface? Mesh(int agentTypeId)
    {
        if (meshes.TryGetValue(agentTypeId, out var known)) return known;
        NavSurface? surface = null;
        var path = SceneNavMesh.CacheFileOf(file, agentTypeId);
        if (File.Exists(path) && SceneNavMesh.ReadCacheFile(path) is { } data) surface = new NavSurface(data, this);
        meshes[agentTypeId] = surface;
        return surface;
    }
}
