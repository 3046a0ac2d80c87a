using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An encounter area of the global map: the encounters that may happen inside it, drawn by weight.
public class EncounterHolder : Behaviour
{
    public class EncounterInfo
    {
        public SceneReference scene = new();
        public float weight = 1;
        public SceneReference Scene => scene;
        public float Weight => weight;
    }

    public List<EncounterInfo> encounters = new();
    [Transient] public float totalWeight;
    int layer = -1;
    bool summed;

    /// Uniform draws from 0 to 1, both ends included; tests give their own.
    internal static Func<float> Uniform = () => (float)(zu_MathUtility.Source.Next(int.MaxValue) / (double)(int.MaxValue - 1));

    protected override void OnStart() => Sum();

    void Sum()
    {
        if (summed) return;
        summed = true;
        foreach (var e in encounters) totalWeight += e.weight;
    }

    /// How deeply the area is nested: the number of ancestors of its object.
    public int Layer
    {
        get
        {
            if (layer < 0)
            {
                layer = 0;
                for (var t = Transform.Parent; t != null; t = t.Parent) layer++;
            }
            return layer;
        }
    }

    /// One encounter drawn by weight; none from an empty list.
    public EncounterInfo? Random
    {
        get
        {
            if (encounters.Count == 0) return null;
            Sum();
            float target = Uniform() * totalWeight, sum = 0;
            foreach (var e in encounters)
            {
                sum += e.weight;
                if (target <= sum) return e;
            }
            return encounters[^1];
        }
    }
}

/// The way out of an encounter, back to the global map at the avatar's saved pose.
public class EncounterExit : Behaviour, ITeleport
{
    public SceneReference globalMapScene = new();

    public void Use(Player player)
    {
        var app = ApplicationManager.Instance;
        if (app == null) { Engine.Platform.Log.Error("No application manager to leave the encounter"); return; }
        app!.LeaveEncounter(globalMapScene);
    }
}
