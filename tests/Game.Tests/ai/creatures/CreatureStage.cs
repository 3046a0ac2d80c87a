using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.creatures;

/// A behaviour that writes every call of its host into the stage's log ("Wander.Suspend(Bite)").
public abstract class Recorder : AnimalBehaviour, IInitializableAnimalBehaviour, ISuspendAnimalBehaviourHandler,
    IContinueAnimalBehaviourHandler, IStartAnimalBehaviourHandler, IFinishableAnimalBehaviour
{
    public static readonly List<string> Log = new();
    string Me => GetType().Name;
    static string Of(IAnimalBehaviour? b) => b?.GetType().Name ?? "none";
    public void InitializeBehaviour(IAnimalBehaviour? previous) => Log.Add($"{Me}.Init({Of(previous)})");
    public void SuspendBehaviour(IAnimalBehaviour? by) => Log.Add($"{Me}.Suspend({Of(by)})");
    public void ContinueBehaviour(IAnimalBehaviour? previous) => Log.Add($"{Me}.Continue({Of(previous)})");
    public void StartBehaviour() => Log.Add($"{Me}.Start");
    public void FinishBehaviour() => Log.Add($"{Me}.Finish");
    public override void Stop() { Log.Add($"{Me}.Stop"); base.Stop(); }
}

public class Roam : Recorder, IAnimalBehaviourSoundHandler
{
    public static int Heard;
    public void OnLoudSound(Vector3 position, float radius) => Heard++;
}

public class Flinch : Recorder { }

public class Perch : Recorder, IAnimalBehaviourSoundHandler
{
    public static int Heard;
    public void OnLoudSound(Vector3 position, float radius) => Heard++;
}

public class Pounce : Recorder, IAttackHandler
{
    public void Initialize(List<Target> targets) => Log.Add($"Pounce.Initialize({targets.Count})");
}

/// Counts what hits it.
public class Sponge : Behaviour, IDamagable
{
    public float Taken;
    public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider) => Taken += amount;
    public bool IsDead => false;
}

/// A small world for creatures: the tactical controller and team table of the AI stage, creatures built in code.
public sealed class CreatureStage : IDisposable
{
    public readonly AIStage AI = new();

    public CreatureStage()
    {
        Recorder.Log.Clear();
        Roam.Heard = Perch.Heard = 0;
    }

    /// A creature with a host and the components in that order (the first behaviour becomes the main one).
    public SceneObject Creature(string name, Vector3 at, params Type[] parts) => Creature(name, at, null, parts);

    /// The same, with a set-up run before the creature wakes.
    public SceneObject Creature(string name, Vector3 at, Action<SceneObject>? setup, params Type[] parts)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        o.Add<Animal>();
        foreach (var p in parts) o.Add(p);
        setup?.Invoke(o);
        o.SetActive(true);
        AI.Stage.Step();
        return o;
    }

    /// A flat ground with a dog navigation mesh baked on it.
    public CreatureStage Ground(float size = 120)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<Engine.Physics.BoxCollider>().Size = new Vector3(size, 1, size);
        new SceneObject("DogNavMesh").Add<Engine.Navigation.SceneNavMesh>().agentTypeId = AgentTypes.Dog;
        AI.Stage.Step();
        return this;
    }

    /// A registered target of the team that soaks up what hits it.
    public (TargetScript Script, Sponge Sponge, Target Record) Prey(string name, int team, Vector3 at)
    {
        var t = AI.Target(name, team, at);
        var sponge = t.Object.Add<Sponge>();
        return (t, sponge, AI.Entry(t));
    }

    public CreatureStage Step(int frames = 1) { AI.Stage.Step(frames); return this; }
    public CreatureStage Run(double seconds) { AI.Stage.Run(seconds); return this; }

    public void Dispose()
    {
        CreatureDice.Fixed = null;
        AI.Dispose();
    }
}
