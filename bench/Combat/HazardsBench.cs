using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Drelmak;
using Fallow.Game.Turret;
using Fallow.Game.Weaponry;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Combat;

/// 10 turrets tracking 20 marked targets that walk in circles among them on a floor: every frame each turret
/// sorts its markers, looks at the nearest, turns its two joints, and fires 4 shots a second. The peer is the
/// same frame with the targets walking and no turrets. Target: under 0.5 ms a frame for the turrets, and no
/// allocation.
/// Run: dotnet run -c Release --project bench -- --filter *TurretsBench*
[MemoryDiagnoser]
public class TurretsBench : HeadlessBench
{
    const int Frames = 30;

    [Params(10, 0)]
    public int Turrets;


    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(80);
        for (int i = 0; i < Turrets; i++)
        {
            float a = i * MathF.Tau / 10;
            MakeTurret(new Vector3(MathF.Cos(a) * 12, 0, MathF.Sin(a) * 12));
        }
        var walkers = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject($"Target{i}") { Layer = 25 };
            o.Transform.Position = new Vector3(i - 10, 0.9f, 0);
            o.Add<BoxCollider>().Size = new Vector3(0.5f, 1.8f, 0.5f);
            o.Add<RigidBody>().IsKinematic = true;
            o.Add<TargetMarker>().targetShift = new Vector3(0, 0.4f, 0);
            o.Add<TargetScript>().myTeamID = 0;
            walkers.Add(o.Transform);
        }
        new SceneObject("Walk").Add<Walk>().Walkers = walkers;
        host.Run(120);
    }

    static void MakeTurret(Vector3 at)
    {
        var root = new SceneObject("Turret");
        root.Transform.Position = at;
        root.SetActive(false);
        root.Add<TargetScript>().myTeamID = 1;
        var yaw = Child("Yaw", root.Transform, new Vector3(0, 0.85f, 0));
        var yawJoint = yaw.Add<TurretJoint>();
        yawJoint.forwardAxisScaller = 1;
        var pitch = Child("Pitch", yaw.Transform, new Vector3(0, 0.2f, 0));
        var pitchJoint = pitch.Add<TurretJoint>();
        pitchJoint.rotationAxis = TurretJoint.TurretJointAxis.X;
        pitchJoint.forwardAxisScaller = 1;
        var gun = pitch.Add<StationaryGun>();
        gun.shootingRate = 4;
        gun.shootingMask = LayerMask.Everything;
        gun.bulletInfo = new Bullet(1, 30, 0.01f, Curve.Constant(0, 1, 1), 0, 0, Curve.Constant(0, 1, 1), Curve.Constant(0, 1, 0));
        gun.shootingPosition = Child("Muzzle", pitch.Transform, new Vector3(0, 0, 0.85f)).Transform;
        var sensor = Child("Sensor", pitch.Transform, Vector3.Zero);
        sensor.Layer = 2;
        var sphere = sensor.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 30;
        sensor.Add<TurretTargetProvider>().visibilityBlockingMask = new LayerMask(1);
        root.SetActive(true);
    }

    static SceneObject Child(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// Moves the targets round circles of their own every frame.
    public sealed class Walk : Behaviour
    {
        public List<Transform> Walkers = new();

        protected override void OnFrame()
        {
            float t = (float)GameTime.Now;
            for (int i = 0; i < Walkers.Count; i++)
            {
                float r = 2 + i * 0.35f, a = t * 0.6f + i;
                Walkers[i].Position = new Vector3(MathF.Cos(a) * r, 0.9f, MathF.Sin(a) * r);
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => host.Run(Frames);
}

/// One explosion among 500 crates with health inside its radius (kinematic, so that every explosion meets the
/// same scene): for each crate the barrier cast, the receivers and the push rule. The peer is the 500 barrier
/// casts alone, the physics the explosion cannot do without. Target: under 2 ms an explosion, and no allocation.
/// Run: dotnet run -c Release --project bench -- --filter *ExplosionBench*
[MemoryDiagnoser]
public class ExplosionBench : HeadlessBench
{
    Explosive charge = null!;
    readonly List<Vector3> points = new();

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(60);
        for (int i = 0; i < 500; i++)
        {
            // A ring-shaped grid around the charge, on the floor and stacked, all within 10 m.
            int x = i % 20, z = (i / 20) % 5, y = i / 100;
            float a = x * MathF.Tau / 20, r = 3 + z * 1.4f;
            var o = new SceneObject($"Crate{i}");
            o.Transform.Position = new Vector3(MathF.Cos(a) * r, 0.3f + y * 0.7f, MathF.Sin(a) * r);
            o.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            o.Add<RigidBody>().IsKinematic = true;
            var health = o.Add<DamageHandler>();
            health.MaxHealth = 1e9f;
            health.minDamageSoundDelay = 1e9f;
            health.Reset();
            points.Add(o.Transform.Position);
        }
        var c = new SceneObject("Charge") { Layer = 2 };
        c.Transform.Position = new Vector3(0, 1, 0);
        c.SetActive(false);
        charge = c.Add<Explosive>();
        charge.blockingMask = new LayerMask(1);
        charge.damageOverDistance = Curve.Linear(0, 50, 1, 0);
        c.SetActive(true);
        host.Run(5);
        if (charge.objectsInVolume.Count != 500) throw new InvalidOperationException($"{charge.objectsInVolume.Count} crates in the volume");
        for (int i = 0; i < 20; i++) charge.Explode();
    }

    [Benchmark]
    public void Explode() => charge.Explode();

    [Benchmark(Baseline = true)]
    public int BarrierCasts()
    {
        int hits = 0;
        var from = charge.Transform.Position;
        foreach (var p in points)
            if (PhysicsApi.SphereCast(from, Explosive.BarrierRadius, p - from, out _, Vector3.Distance(from, p), 1, TriggerRule.Ignore)) hits++;
        return hits;
    }
}
