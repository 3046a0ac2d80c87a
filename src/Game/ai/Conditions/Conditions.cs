using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Holds while the player is within a range of distances from the object; `inverse` holds outside it.
public class DistanceToPlayerCondition : ConditionBehaviour
{
    public RangedFloat distance = new(0, 500, 0, 500);
    public bool inverse;

    public override int Complexity => 50;

    public override bool IsSatisfied()
    {
        var player = Player.Instance;
        if (player == null) return inverse;
        return distance.IsInValueRange(System.Numerics.Vector3.Distance(player!.Transform.Position, Transform.Position)) != inverse;
    }
}

/// Holds while the target object is active in the hierarchy (the opposite with `invert`).
public class IsObjectEnabled : ConditionBehaviour
{
    public SceneObject? target;
    public bool invert;

    public override int Complexity => 100;

    public override bool IsSatisfied() => target == null ? invert : target!.ActiveInHierarchy != invert;
}

/// Holds between two hours of the day, both included; `from` after `to` spans midnight, the hours themselves then
/// excluded.
public class IsTimeOfDay : ConditionBehaviour
{
    public float from = 9;
    public float to = 18;

    public override int Complexity => 100;

    public override bool IsSatisfied()
    {
        var clock = TimeCounter.Instance;
        return clock != null && Holds(from, to, clock!.NormalizedTimeOfDay);
    }

    public static bool Holds(float from, float to, double timeOfDay)
    {
        double lo = Math.Min(from, to) / 24.0, hi = Math.Max(from, to) / 24.0;
        return (lo <= timeOfDay && timeOfDay <= hi) != (from > to);
    }
}

/// Holds while no more than `count` live characters come from the listed templates.
public class MonstersOnMapCondition : ConditionBehaviour
{
    public int count;
    public List<NPCSaver> objectsToCheck = new();

    public override int Complexity => 1000;

    public override bool IsSatisfied()
    {
        int total = 0;
        foreach (var listed in objectsToCheck)
        {
            if (listed == null) continue;
            int hash = listed.PrefabPathHash;
            string path = listed.PrefabPath;
            total += NPCSaver.FindSavers(s => s.PrefabPathHash == hash && s.PrefabPath == path, null);
            if (total > count) return false;
        }
        return true;
    }
}

/// Matches a collider of the character with the id, or any collider with no id set.
public class IsNPCCondition : TriggerCondition
{
    public string npcID = "";

    public override int Complexity => 200;

    public override bool IsMatch(Collider other)
    {
        if (string.IsNullOrEmpty(npcID)) return true;
        var id = other.Object.Get<NPCIdProvider>();
        return id != null && id!.Id == npcID;
    }
}
