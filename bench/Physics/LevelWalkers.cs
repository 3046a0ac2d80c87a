using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Physics;

/// TestLevel1 running headless with the player walking in a circle and stand-in walkers: a capsule character
/// controller each that walks its own circle every frame under gravity and casts one 30 m ray toward the
/// player. Shared by the benchmarks of a populated level.
sealed class LevelWalkers : IDisposable
{
    readonly string folder;
    public HeadlessHost Host { get; }
    public List<Walker> Walkers { get; } = new();

    /// Loads the level; with a flat ground the terrain's collider is swapped for one box at the ground's height.
    /// Without the level the walkers are alone on a flat field (with the props, when asked for).
    public LevelWalkers(int walkers, bool flatGround, int extraStatics = 0, bool level = true)
    {
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(folder);
        GameAssembly.Include();
        InputFeed.ReleaseAll();
        Host = new HeadlessHost();
        PhysicsApi.MultiThreaded = false;
        if (level && Scenes.Load("TestLevel1") == null) throw new InvalidOperationException("TestLevel1 did not load");
        if (flatGround || (!level && walkers > 0))
        {
            foreach (var t in EngineObject.FindAll<TerrainCollider>()) t.Enabled = false;
            var ground = new SceneObject("flat ground") { IsStatic = true };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        }
        // a field of small static props, for the benchmarks that show what the colliders' count costs
        var rng = new Random(3);
        for (int i = 0; i < extraStatics; i++)
        {
            var o = new SceneObject("prop" + i) { IsStatic = true };
            o.Transform.Position = new Vector3(rng.Next(-95, 95) + 0.5f, 6 + rng.Next(0, 20), rng.Next(-95, 95) + 0.5f);
            o.Add<BoxCollider>().Size = new Vector3(0.5f);
        }
        var player = level ? EngineObject.FindFirst<Fallow.Game.Player>() : null;
        var camera = level ? EngineObject.FindFirst<FPCamera>() : null;
        var driver = new SceneObject("walkers driver").Add<PlayerTurner>();
        driver.Camera = camera;
        InputFeed.Hold(Key.W);
        // without the level the walkers look for a mark in the middle of the field
        var target = player != null ? player!.Transform : level ? null : new SceneObject("mark").Transform;
        for (int i = 0; i < walkers; i++)
        {
            // circles of 3 m, 8.5 m apart, in rows of 20 from the south-west corner of the level
            var centre = new Vector3(-85 + (i % 20) * 8.5f, 0, -85 + (i / 20 % 20) * 8.5f);
            var o = new SceneObject("walker" + i);
            o.Transform.Position = centre + new Vector3(3, 0, 0) + Vector3.UnitY * (GroundAt(centre) + 0.1f);
            var cc = o.Add<CharacterController>();
            cc.Height = 1.8f; cc.Radius = 0.35f; cc.Center = new Vector3(0, 0.9f, 0);
            var w = o.Add<Walker>();
            w.Centre = centre; w.Target = target; w.Phase = i * 0.37f;
            Walkers.Add(w);
        }
        Host.Run(120);
    }

    static float GroundAt(Vector3 p) => PhysicsApi.Raycast(new Vector3(p.X, 60, p.Z), -Vector3.UnitY, out var hit, 120f) ? hit.Point.Y : 0f;

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// Walks a circle of 3 m at 1.5 m/s, falls under gravity, and looks for the player with one ray.
    public sealed class Walker : Behaviour
    {
        public Vector3 Centre;
        public Transform? Target;
        public float Phase;
        public int Seen;
        CharacterController? cc;
        float fall;

        protected override void OnStart() => cc = Get<CharacterController>();

        protected override void OnFrame()
        {
            if (cc == null) return;
            float dt = GameTime.Delta;
            Phase += 1.5f / 3f * dt;
            var p = Transform.Position;
            var goal = Centre + new Vector3(MathF.Cos(Phase) * 3, 0, MathF.Sin(Phase) * 3);
            var flat = new Vector3(goal.X - p.X, 0, goal.Z - p.Z);
            if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat) * 1.5f * dt;
            fall = cc!.IsGrounded ? -1f : fall - 9.81f * dt;
            cc.Move(flat + Vector3.UnitY * fall * dt);
            if (Target == null) return;
            var eye = Transform.Position + Vector3.UnitY * 1.6f;
            var to = Target!.Position + Vector3.UnitY - eye;
            if (to.LengthSquared() > 1e-6f && PhysicsApi.Raycast(eye, to, out _, 30f)) Seen++;
        }
    }

    /// Turns the player's view a little every frame, so that it walks in a circle.
    sealed class PlayerTurner : Behaviour
    {
        public FPCamera? Camera;
        protected override void OnFrame() { if (Camera != null) Camera!.Yaw += 0.6f; }
    }
}
