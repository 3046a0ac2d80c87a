using Fallow.Engine.Platform;

namespace Fallow.Engine.Navigation;

/// A size and build of agent that gets its own navigation mesh: radius and height of the space it needs, the step
/// it climbs and the steepest slope it walks.
public sealed class NavAgentType
{
    internal NavAgentType(int id, string name, float radius, float height, float stepHeight, float maxSlope)
    {
        Id = id; Name = name; Radius = radius; Height = height; StepHeight = stepHeight; MaxSlope = maxSlope;
    }

    public int Id { get; }
    public string Name { get; }
    public float Radius { get; }
    public float Height { get; }
    public float StepHeight { get; }
    /// Degrees.
    public float MaxSlope { get; }

    public override string ToString() => $"{Name} ({Id})";
}

/// The agent types: id 0 is "Humanoid" (radius 0.5, height 2, step 0.4, slope 45 degrees).
public static class NavAgentTypes
{
    static readonly List<NavAgentType> types = new();

    static NavAgentTypes() => Reset();

    public static void Reset()
    {
        types.Clear();
        types.Add(new NavAgentType(0, "Humanoid", 0.5f, 2f, 0.4f, 45f));
    }

    /// Adds an agent type and answers its id.
    public static int Add(string name, float radius, float height, float stepHeight, float maxSlope)
    {
        if (!(radius > 0) || !(height > 0) || !(stepHeight >= 0) || !(maxSlope >= 0 && maxSlope < 90))
        {
            Log.Error($"Agent type {name} needs a positive radius and height, a step of 0 or more and a slope below 90 degrees");
            return -1;
        }
        int id = types.Count;
        types.Add(new NavAgentType(id, name, radius, height, stepHeight, maxSlope));
        return id;
    }

    /// The agent type with that id, or null.
    public static NavAgentType? Get(int id) => id >= 0 && id < types.Count ? types[id] : null;

    public static IReadOnlyList<NavAgentType> All => types;
}
