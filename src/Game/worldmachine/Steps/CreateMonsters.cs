/*
 * On node entry, finds the tagged place once, then takes the templates one by one: mesh filter
 * from the template, random point near the place, snap to the mesh, instance, wiring. A template
 * that finds no mesh point is logged and skipped, and the rest still spawn. The health, quest and
 * key settings go onto the instance before its AI starts. The random source is static, so one Seed
 * call affects every step of this kind.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Game.QuestSystem;

namespace Fallow.Game.WorldMachine;

/// Spawns a group of creatures on the navigation mesh about a quest-tagged place; each starts its AI, counts
/// its death into a world-database variable and belongs to a quest.
[MenuLocation("World/Create monsters")]
public class CreateMonsters : Action, IOnEnterHandler
{
    public DatabaseVaribleReference? variableToSetToHealth;
    public List<Template?> monsters = new();
    public KeyReference? key;
    public QuestStateMachine? dependentQuest;
    public string tag = "";

    static readonly SeedableDraws Draws = new();

    /// Makes the following spawn points repeatable (tests, recorded runs).
    public static void Seed(int seed) => Draws.Seed(seed);

    /// A point inside the unit circle, uniform over its area.
    static Vector2 InsideUnitCircle()
    {
        double angle = Draws.Source.NextDouble() * Math.PI * 2;
        // The square root keeps the spread even, since area grows with the radius squared: a draw
        // of 0.25 gives radius 0.5, which encloses a quarter of the disc.
        double r = Math.Sqrt(Draws.Source.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }

    public virtual void OnEnter(Transition? transition)
    {
        var place = Tag.GetObjectByTag(tag);
        if (place == null) { Log.Error("No position to create found"); return; }
        var centre = place!.Transform.Position;
        var rotation = place.Transform.Rotation;
        foreach (var template in monsters)
        {
            if (template == null) continue;
            // the mesh of the creature's own agent type, in its areas
            var agentTemplate = template!.Root.GetInChildren<NavAgent>(true);
            // Read from the template because the point must be known before the instance exists; a
            // template without an agent searches agent type 0 in all areas.
            var filter = agentTemplate != null ? new NavQueryFilter(agentTemplate!.agentTypeId, agentTemplate.areaMask) : new NavQueryFilter(0, NavAreas.AllAreas);
            var offset = InsideUnitCircle();
            if (!NavMesh.SamplePosition(centre + new Vector3(offset.X, 0, offset.Y), out var hit, 1f, filter))
            {
                Log.Error("Unable to sample position to create monster");
                continue;
            }
            var monster = template.Instantiate(hit.Position, rotation);
            var agent = monster.GetInChildren<NavAgent>(true);
            if (agent != null)
            {
                agent!.Warp(hit.Position);
                agent.SetDestination(hit.Position);
            }
            var health = monster.GetInChildren<AnimalHealth>(true);
            if (health != null)
            {
                // Each creature gets its own reference object, so none shares the step's.
                if (variableToSetToHealth != null && variableToSetToHealth.IsSet)
                    health!.VariableToBeSet = new DatabaseVaribleReference(variableToSetToHealth.database, variableToSetToHealth.id);
                if (dependentQuest != null) health!.SetDependentQuestID(dependentQuest);
            }
            var box = monster.GetInChildren<Box>(true);
            if (box != null && key is not null) box!.SetID(key.Pair);
            var saver = monster.GetInChildren<NPCSaver>(true);
            if (saver != null) saver!.StartAI();
            // Only a warning: the creature stays in the world, but without health its variable and
            // quest were not set, and without a saver its AI was not started here.
            if (health == null || saver == null)
                Log.Warning("The creature " + template.Name + " lacks " + (health == null && saver == null ? "creature health and a saver" : health == null ? "creature health" : "a saver"));
        }
    }
}
