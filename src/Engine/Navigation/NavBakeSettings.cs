namespace Fallow.Engine.Navigation;

/// How a navigation mesh is baked: the agent it is for and the voxel size the scene is sampled at.
public sealed class NavBakeSettings
{
    public int AgentTypeId { get; set; }
    public float AgentRadius { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;
    public float StepHeight { get; set; } = 0.4f;
    /// Degrees.
    public float MaxSlope { get; set; } = 45f;
    /// Horizontal voxel size in metres; 0 picks a third of the agent radius.
    public float CellSize { get; set; }
    /// Vertical voxel size in metres; 0 picks half the cell size.
    public float CellHeight { get; set; }
    /// Longest side of one mesh polygon, in cells.
    public int MaxPolygonCells { get; set; } = 48;

    /// Settings for an agent type.
    public static NavBakeSettings For(int agentTypeId)
    {
        var t = NavAgentTypes.Get(agentTypeId) ?? NavAgentTypes.Get(0)!;
        return new NavBakeSettings { AgentTypeId = t.Id, AgentRadius = t.Radius, AgentHeight = t.Height, StepHeight = t.StepHeight, MaxSlope = t.MaxSlope };
    }

    internal float Cell => CellSize > 0 ? CellSize : MathF.Max(0.05f, AgentRadius / 3f);
    internal float CellY => CellHeight > 0 ? CellHeight : Cell * 0.5f;

    public NavBakeSettings Copy() => (NavBakeSettings)MemberwiseClone();
}
