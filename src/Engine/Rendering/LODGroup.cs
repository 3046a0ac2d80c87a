using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// One level of a LODGroup: its renderers are drawn by a camera whose distance to the group is at most
/// `distance` (times Quality.LodBias) and beyond the previous level's.
[Serializable]
public class LODLevel
{
    public float distance;
    public List<Renderer?> renderers = new();

    public LODLevel() { }
    public LODLevel(float distance, params Renderer[] renderers) { this.distance = distance; this.renderers = new(renderers); }
}

/// Renderers grouped by level of detail, level 0 the most detailed. Each camera draws only the level its
/// distance to the group picks (none beyond the last level's distance); ForceLevel pins one level for every
/// camera until ForceLevel(-1) gives the choice back. A renderer of a disabled group is drawn as any other.
public sealed class LODGroup : Behaviour
{
    public List<LODLevel> levels = new();
    int forced = -1;

    // The last camera asked about and its answer, so the renderers of one group cost one distance per pass.
    Camera? lastCamera;
    int lastFrame = -1, lastLevel;
    Vector3 lastPosition;

    /// The pinned level, or -1 while each camera picks.
    public int ForcedLevel => forced;
    public int LevelCount => levels.Count;

    /// Pins a level for every camera; a level outside the list (use -1) returns to automatic selection.
    public void ForceLevel(int index) => forced = index >= 0 && index < levels.Count ? index : -1;

    /// Replaces the levels and binds their renderers.
    public void SetLevels(params LODLevel[] table)
    {
        Unbind();
        levels = new(table);
        if (IsActiveAndEnabled) Bind();
    }

    /// The level a camera at that point draws: -1 when it is beyond the last level.
    public int LevelFor(Vector3 cameraPosition)
    {
        if (forced >= 0) return forced;
        float d = Vector3.Distance(cameraPosition, Transform.Position);
        float bias = Quality.LodBias > 0 ? Quality.LodBias : 1f;
        for (int i = 0; i < levels.Count; i++)
            if (d <= levels[i].distance * bias) return i;
        return -1;
    }

    internal bool Draws(Renderer r, Camera cam, Vector3 cameraPosition, int frame)
    {
        if (frame != lastFrame || !ReferenceEquals(cam, lastCamera) || cameraPosition != lastPosition)
        {
            lastFrame = frame;
            lastCamera = cam;
            lastPosition = cameraPosition;
            lastLevel = LevelFor(cameraPosition);
        }
        return r.lodLevel == lastLevel;
    }

    private protected override void EngineEnable() => Bind();
    private protected override void EngineDisable() { Unbind(); lastCamera = null; lastFrame = -1; }

    void Bind()
    {
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level is null) continue;
            foreach (var r in level.renderers)
                if (r != null) { r!.lodGroup = this; r.lodLevel = i; }
        }
    }

    void Unbind()
    {
        foreach (var level in levels)
        {
            if (level is null) continue;
            foreach (var r in level.renderers)
                if (r != null && ReferenceEquals(r!.lodGroup, this)) r.lodGroup = null;
        }
    }
}
