using System.Collections;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Population;

namespace Fallow.Game;

/// A spawn point that makes creatures or characters from object templates when used: one of its sets at
/// random, within a chance, a count limit and the designer conditions on its object.
public class Spawner : Behaviour
{
    /// Order of use: higher first.
    public int priority;
    /// Not used by the roster's automatic pass.
    public bool manual;
    public List<SpawnerSet> sets = new();
    /// No use while this many copies of the last batch are alive.
    public int maxCount = 5;
    /// Chance of a use to spawn, 0 to 1.
    public float spawnChance = 1;
    /// The copies of the last batch.
    [Transient] public List<SceneObject> instances = new();

    // A use waiting for its frame: another use meanwhile would pass the count limit too.
    bool usePending;
    SceneObject? hiddenHolder;

    public int Priority => priority;
    public bool Manual => manual;
    public bool IsSatisfied => ConditionChecker.IsSatisfied(Object, null);

    protected override void OnWake()
    {
        foreach (var set in sets) set?.Preinstantiate(this);
    }

    protected override void OnDestroyed()
    {
        if (hiddenHolder != null) Destroy(hiddenHolder);
    }

    /// An inactive object of its own that keeps the hidden copies out of the scene's life.
    internal Transform HiddenHolder
    {
        get
        {
            if (hiddenHolder == null)
            {
                hiddenHolder = new SceneObject(Name + " templates");
                hiddenHolder.SetActive(false);
            }
            return hiddenHolder!.Transform;
        }
    }

    /// Starts a spawn (under the population system's control when asked). A use while one waits is ignored.
    public virtual void Use(bool isUnderPopulationControl)
    {
        if (usePending || !Object.ActiveInHierarchy) return;
        usePending = true;
        StartRoutine(Spawning(isUnderPopulationControl));
    }

    protected override void OnDisabled() => usePending = false;

    IEnumerator Spawning(bool isUnderPopulationControl)
    {
        instances.RemoveAll(i => i == null);
        if (instances.Count >= maxCount) { usePending = false; yield break; }
        yield return null;
        usePending = false;
        instances.Clear();
        if (CreatureDice.Value > spawnChance || sets.Count == 0 || !IsSatisfied) yield break;
        var set = sets[CreatureDice.Index(sets.Count)];
        if (set is null) yield break;
        foreach (var entry in set.objectsToSpawn)
        {
            var hidden = entry?.ObjectToSpawn(this);
            if (entry is null || hidden == null) continue;
            var copy = EngineObject.Spawn(hidden!, Transform.Position, Transform.Rotation);
            var marker = copy.Get<SpawnerTemplate>();
            if (marker != null) Destroy(marker);
            copy.SetActive(true);
            var tactical = copy.Get<HealthScript>();
            if (tactical != null) tactical!.variableToSet = entry.variable;
            else
            {
                var animal = copy.Get<AnimalHealth>();
                if (animal != null) animal!.VariableToBeSet = entry.variable;
            }
            var saver = copy.Get<NPCSaver>();
            if (saver != null) saver!.StartAI();
            if (isUnderPopulationControl)
            {
                var handler = copy.Get<PopulationNPCHandler>();
                if (handler != null) handler!.MarkAsUnderPopulationControl();
                else Log.Error("There are population NPC handler on gameobject");
            }
            instances.Add(copy);
        }
    }

    /// Wakes the copies of the last batch and starts their AI, then forgets them.
    public void Enable()
    {
        if (manual || !IsSatisfied) return;
        foreach (var copy in instances)
        {
            if (copy == null) continue;
            copy.SetActive(true);
            var saver = copy.Get<NPCSaver>();
            if (saver != null) saver!.StartAI();
        }
        instances.Clear();
    }

    /// Destroys the copies of the last batch.
    public void Clear()
    {
        foreach (var copy in instances) if (copy != null) Destroy(copy);
        instances.Clear();
    }
}

/// One alternative of a spawner: the objects it makes together.
public class SpawnerSet
{
    public List<SpawnObject> objectsToSpawn = new();

    public List<SpawnObject> ObjectsToSpawn => objectsToSpawn;

    public void Preinstantiate(Spawner owner)
    {
        foreach (var entry in objectsToSpawn) entry?.Preinstantiate(owner);
    }
}

/// An object a spawner makes, and the world variable its death sets.
public class SpawnObject
{
    public Template? objectToSpawn;
    public DatabaseVaribleReference? variable;

    [Transient] public SceneObject? template;
    [Transient] public bool preinstantiated;

    public DatabaseVaribleReference? Variable => variable;

    /// The hidden copy, made when first needed.
    public SceneObject? ObjectToSpawn(Spawner owner)
    {
        Preinstantiate(owner);
        return template == null ? null : template;
    }

    /// Makes the hidden copy once: an inactive copy of the template, marked so that the roster never saves it.
    public void Preinstantiate(Spawner owner)
    {
        if (preinstantiated && (template != null || objectToSpawn == null)) return;
        preinstantiated = true;
        if (objectToSpawn == null) return;
        var root = objectToSpawn!.Root;
        var copy = EngineObject.Spawn(root, root.Transform.Position, root.Transform.Rotation, owner.HiddenHolder);
        copy.SetActive(false);
        if (copy.Get<SpawnerTemplate>() == null) copy.Add<SpawnerTemplate>();
        template = copy;
    }
}

/// Marks a spawner's hidden template copy, which the roster never saves.
public class SpawnerTemplate : Behaviour
{
}
