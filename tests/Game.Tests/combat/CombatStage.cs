using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.combat;

/// A small world built in code for the damage rules: boxes to shoot at, health on them, and shots fired
/// straight from a point.
public sealed class CombatStage : IDisposable
{
    readonly services.TestData data;
    readonly string previousFolder;
    public HeadlessHost Host { get; }

    public CombatStage()
    {
        previousFolder = Files.PersistentFolder;
        data = new services.TestData();
        Host = new HeadlessHost();
        Host.Step();
    }

    /// A box collider (a rigid body when a mass is given).
    public SceneObject Box(string name, Vector3 centre, Vector3 size, float mass = 0, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        o.Add<BoxCollider>().Size = size;
        if (mass > 0) o.Add<RigidBody>().Mass = mass;
        return o;
    }

    /// A box with health.
    public DamageHandler Target(string name, Vector3 centre, float health = 100, float mass = 0)
    {
        var o = Box(name, centre, Vector3.One, mass);
        var h = o.Add<DamageHandler>();
        h.MaxHealth = health;
        h.Reset();
        return h;
    }

    /// A point shots leave from, looking along the direction.
    public Transform Muzzle(Vector3 at, Vector3 along)
    {
        var o = new SceneObject("Muzzle");
        o.Transform.Position = at;
        o.Transform.Rotation = Rotations.LookRotation(along);
        return o.Transform;
    }

    public CombatStage Step(int frames = 1) { Host.Run(frames); return this; }
    public CombatStage Run(double seconds) { Host.RunSeconds(seconds); return this; }

    public static string[] Warnings() => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        data.Dispose();
        Files.UsePersistentFolder(previousFolder);
    }
}

/// Shots for tests: a full-strength bullet whose curves are flat unless given.
public static class Shots
{
    public static Bullet Plain(float damage = 40, float range = 100, int penetrations = 1, float power = 30,
        Curve? falloff = null, float force = 0)
        => new(damage, range, 0, falloff ?? Curve.Constant(0, 1, 1), penetrations, power, Curve.Constant(0, 1, 1), Curve.Constant(0, 1, force));

    /// The segments of one shot as (origin, direction, distance, isSecondary).
    public static List<(Vector3 Origin, Vector3 Direction, float Distance, bool Secondary)> Resolve(Bullet bullet, Transform from,
        int layers = -1, Drelmak.TargetScript? attacker = null)
    {
        var seen = new List<(Vector3, Vector3, float, bool)>();
        HitHelper.MakeShoot(bullet, from, layers, TriggerRule.Ignore, (o, d, s, secondary) => seen.Add((o, d, s, secondary)),
            null, 15, attacker);
        return seen;
    }
}
