using System.Numerics;
using System.Runtime.InteropServices;
using Fallow.Engine.Navigation;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Draws the avatar's planned route as a line raised above the ground, with a cross at its end.
public class PathDrawer : Behaviour
{
    const int MaxCorners = 300;
    const float Step = 0.1f;

    public SceneObject? cross;
    public float upShift = 3f;
    public float tilingScale = 0.2f;

    readonly List<Vector3> points = new();
    readonly Vector3[] corners = new Vector3[MaxCorners];
    readonly NavPath path = new();
    LineRenderer? lineRenderer;
    NavAgent? agent;

    protected override void OnStart()
    {
        var line = Get<LineRenderer>();
        lineRenderer = line == null ? null : line;
        var found = Object.GetInParents<NavAgent>();
        agent = found == null ? null : found;
    }

    protected override void OnAfterFrame()
    {
        if (agent == null) return;
        agent!.CopyPathTo(path);
        bool has = agent.HasPath;
        if (lineRenderer != null) lineRenderer!.Enabled = has;
        if (cross != null) cross!.SetActive(has && agent.RemainingDistance > 1f);
        if (!has) return;
        int n = path.GetCorners(corners);
        float length = Sample(corners.AsSpan(0, n), upShift, points);
        if (lineRenderer != null)
        {
            lineRenderer!.SetPositions(CollectionsMarshal.AsSpan(points));
            var material = lineRenderer.Material;
            if (material != null)
            {
                material!.MainTextureScale = new Vector2(length * tilingScale, 1);
                material.MainTextureOffset = new Vector2(-length * tilingScale, 0);
            }
        }
        if (cross != null && n > 0)
        {
            cross!.Transform.Position = corners[n - 1] + Vector3.UnitY * upShift;
            cross.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// Samples each leg every 0.1 from its start (the last leg stops one unit short of the end), raised by
    /// upShift, into points; returns the route's length.
    public static float Sample(ReadOnlySpan<Vector3> corners, float upShift, List<Vector3> points)
    {
        points.Clear();
        float total = 0;
        var up = Vector3.UnitY * upShift;
        for (int i = 1; i < corners.Length; i++)
        {
            var leg = corners[i] - corners[i - 1];
            float length = leg.Length();
            total += length;
            if (length <= 0) continue;
            var d = leg / length;
            float end = i == corners.Length - 1 ? length - 1f : length;
            // Whole steps counted, not summed, so 0.1 steps don't drift over a long leg.
            for (int k = 0; k * Step < end; k++) points.Add(corners[i - 1] + d * (k * Step) + up);
        }
        return total;
    }
}
