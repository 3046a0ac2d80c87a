using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Drelmak;

namespace Fallow.Bench.AI;

/// 30 armed characters in two hostile teams of 15, in two facing lines 20 m apart on a floor: each brain
/// cycles, each target looks for enemies and each gun fires bursts at the one it chose (shots resolved
/// against the enemies' hit boxes, whose health never runs out). The peer is the same 30 bodies with their
/// hit boxes and no brain, target or gun. Target: under 1 ms a frame for the characters' own code.
/// Run: dotnet run -c Release --project bench -- --filter *TacticalBench*
[MemoryDiagnoser]
public class TacticalBench : HeadlessBench
{
    const int Frames = 100;

    [Params(true, false)]
    public bool Armed;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(80);
        new SceneObject("UI").Add<UIManager>();
        new SceneObject("AI").Add<ControllerScript>();
        TwoHostileTeams();
        for (int i = 0; i < 30; i++)
        {
            int team = i < 15 ? 1 : 2;
            float x = (i % 15 - 7) * 2f, z = team == 1 ? -10 : 10;
            Character(new Vector3(x, 0, z), team, Armed);
        }
        // Past the first sightings and volleys, into the steady fight.
        host.Run(1000);
    }

    static void Character(Vector3 at, int team, bool armed)
    {
        var o = new SceneObject("Character");
        o.SetActive(false);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotations.LookRotation(team == 1 ? Vector3.UnitZ : -Vector3.UnitZ);
        var health = o.Add<HealthScript>();
        health.health = 1e9f;
        health.shields = 0;
        var box = new SceneObject("Body") { Layer = zu_Layer.EnemyHitBox };
        box.Transform.SetParent(o.Transform, false);
        box.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        box.Add<CapsuleCollider>().Height = 1.6f;
        box.Add<RigidBody>().IsKinematic = true;
        box.Add<HitBox>().myScript = health;
        if (armed)
        {
            var brain = o.Add<BaseScript>();
            brain.myAIType = BaseScript.AIType.Custom;
            brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
            var target = o.Add<TargetScript>();
            target.myTeamID = team;
            target.aiEnabled = true;
            target.targetObjectTransform = box.Transform;
            health.myTargetScript = target;
            health.myAIBaseScript = brain;
            var muzzle = new SceneObject("Muzzle");
            var holder = new SceneObject("Rifle");
            holder.Transform.SetParent(o.Transform, false);
            holder.Transform.LocalPosition = new Vector3(0.15f, 1.45f, 0.3f);
            muzzle.Transform.SetParent(holder.Transform, false);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.7f);
            var aimer = o.Add<WeaponAimer>();
            aimer.weaponHolder = holder.Transform;
            var aim = o.Add<RotateToAimGunScript>();
            aim.aimer = aimer;
            var gun = o.Add<GunScript>();
            gun.bulletSpawn = muzzle.Transform;
            gun.bulletObject = o;   // only its presence is asked
            gun.bulletInfo = new Bullet(1, 60, 0.01f, null, 0, 0, null, null);
            gun.targetMask = new LayerMask((1 << zu_Layer.EnemyHitBox) | (1 << zu_Layer.FriendHitBox));
            gun.checkMask = gun.shootingMask = new LayerMask(gun.targetMask.Value | 1);
            gun.shotsPerBurst = 3;
            gun.bulletsUntilReload = 30;
            brain.gunScript = gun;
            brain.headLookScript = aim;
        }
        o.SetActive(true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => host.Run(Frames);
}
