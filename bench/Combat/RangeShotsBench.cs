using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.SFX;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Combat;

/// 100 bullets a frame fired at the shooting range of the first location, the way a firearm fires them: raised
/// on the event hub from the range's shooting point and resolved by the player's shot resolver, spread over the
/// dummy, the crates, the steel plate with its crate behind (a continuation each), the ricochet sheet (another)
/// and the back wall; the crates and the dummy break in the first frames and take the rest as the dead do.
/// Effects live 0.1 s so that their pools stay warm and small; a pool still grows now and then when the random
/// picks ask for more copies at once than ever before. The peer is the same frame without shots.
/// Target: under 2 ms a frame for the shots, and no allocation.
/// Run: dotnet run -c Release --project bench -- --filter *RangeShots*
[MemoryDiagnoser]
public class RangeShotsBench
{
    const int Frames = 20;

    [Params(100, 0)]
    public int ShotsPerFrame;

    HeadlessHost host = null!;
    string folder = "";
    Transform from = null!;
    Vector3[] aims = Array.Empty<Vector3>();
    Quaternion[] turns = Array.Empty<Quaternion>();
    Action<Bullet, Transform>? fire;
    Bullet bullet;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(folder);
        Log.ToConsole = false;
        host = new HeadlessHost();
        // After the engine start, which forgets loaded templates: the scene's effects are these ones.
        foreach (var path in new[] { "Effects/BulletHole", "Effects/Dust", "Effects/Spark" })
            Assets.Load<Template>(path)!.Root.Get<TemporarySFX>()!.lifeTime = 0.1f;
        PhysicsApi.MultiThreaded = false;
        Scenes.Load("TestLevel1");
        host.Run(30);

        var range = Scenes.Active.Roots.First(r => r.Name == "ShootingRange");
        SceneObject Find(string path) => range.Transform.Find(path)!.Object;
        from = Find("RangeShot").Transform;
        var wall = Find("BackWall").Transform.Position;
        aims = new[]
        {
            Find("Dummy/Figure").Transform.Position, Find("BehindPlate").Transform.Position,
            Find("RicochetSheet").Transform.Position, Find("CrateStack/Crate2").Transform.Position,
            wall + new Vector3(-0.15f, 0, -1.5f), wall + new Vector3(-0.15f, 0.8f, 3),
        };
        turns = aims.Select(a => Rotations.LookRotation(a - from.Position)).ToArray();
        bullet = new Bullet(10, 100, 0, Curve.Linear(0, 1, 1, 0.5f), 1, 30, Curve.Constant(0, 1, 1), Curve.Constant(0, 1, 0));
        // Long enough for the pools to reach the most copies the shots ask for at once.
        for (int i = 0; i < 300; i++) Frame1();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    void Frame1()
    {
        fire ??= EventManager.Instance.OnFireBullet;
        for (int s = 0; s < ShotsPerFrame; s++)
        {
            from.Rotation = turns[s % turns.Length];
            fire!(bullet, from);
        }
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) Frame1();
    }
}
