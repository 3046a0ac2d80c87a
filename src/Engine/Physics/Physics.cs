using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Physics;

/// The physics world's settings and queries. Queries see the scene as it is at the moment of the call (moved
/// transforms included). Bad input (a zero or not-a-number direction, a negative radius or distance) gives one
/// error line and no hit. Main thread only.
public static partial class Physics
{
    /// Gravity in metres per second squared (default (0, -9.81, 0)).
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.gravity;
        set
        {
            if (!JitterMath.Finite(value)) { Log.Error($"Gravity must be a number: {value}"); return; }
            PhysicsWorld.Current.SetGravity(value);
        }
    }

    /// Whether queries with TriggerRule.UseGlobal hit triggers (default true).
    public static bool QueriesHitTriggers { get; set; } = true;

    /// Solves contacts in a fixed order so that runs repeat bit for bit on any thread count (tests, replays).
    public static bool Deterministic
    {
        get => PhysicsWorld.Current.deterministic;
        set => PhysicsWorld.Current.SetDeterministic(value);
    }

    /// Runs the solver on worker threads (default off: one thread is fast enough for our scenes).
    public static bool MultiThreaded
    {
        get => PhysicsWorld.Current.multiThreaded;
        set => PhysicsWorld.Current.multiThreaded = value;
    }

    /// Length of a physics step in game seconds (the engine's fixed step).
    public static float StepLength { get => GameTime.FixedStep; set => GameTime.FixedStep = value; }

    /// While a load sets up, before anything in the physics world can move: readies the world for this many
    /// copies of the template to be made later (their bodies, ragdoll parts, contacts and joints), so that play
    /// does not grow it. A scene's own objects are counted when it loads. Does nothing once a body can move.
    public static void MakeRoomFor(SceneObject template, int copies)
    {
        if (template == null || copies <= 0) { Log.Error("MakeRoomFor needs a template and a number of copies"); return; }
        var (bodies, figure) = PhysicsWorld.BodiesIn(new[] { template });
        PhysicsWorld.Current.MakeRoom(bodies * copies, figure);
    }

    /// Whether colliders on the two layers collide.
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !Layers.Collide(layerA, layerB);

    /// Stops (or restarts) collisions, triggers and controller blocking between two layers.
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Layers.SetCollide(layerA, layerB, !ignore);

    /// Stops (or restarts) collisions, triggers and controller blocking between two colliders.
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null) { Log.Error("IgnoreCollision needs two colliders"); return; }
        long key = PhysicsWorld.PairKey(a, b);
        var w = PhysicsWorld.Current;
        if (ignore) w.ignoredPairs.Add(key); else w.ignoredPairs.Remove(key);
        w.DropFilteredContacts(a.HostBody);
        w.DropFilteredContacts(b.HostBody);
        w.WakeColliders(a);
        w.WakeColliders(b);
    }

    /// Whether collisions between the two colliders are ignored.
    public static bool GetIgnoreCollision(Collider a, Collider b)
        => a != null && b != null && PhysicsWorld.Current.ignoredPairs.Contains(PhysicsWorld.PairKey(a, b));

    /// Appends the world-space triangles of every static collider (no rigid body, no character controller, not a
    /// trigger, enabled, on an active object) on the mask's layers: the input of navigation baking.
    public static void AppendStaticTriangles(List<Vector3> vertices, List<int> indices, int layerMask = -1)
    {
        if (vertices is null || indices is null) { Log.Error("AppendStaticTriangles needs a vertex and an index list"); return; }
        PhysicsWorld.Current.AppendStaticTriangles(vertices, indices, layerMask);
    }
}
