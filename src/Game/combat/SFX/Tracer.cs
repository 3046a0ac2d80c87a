using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// A tracer line flying along a shot; it goes back to its creator's pool when it nears the end of the shot, or
/// is destroyed when its creator is gone.
public class Tracer : Behaviour
{
    /// Whether the tracer sets the points of its line.
    public bool changeLineRenderer = true;
    /// Metres: the line's length, and how far short of the end the tracer is released.
    public float lenght = 1;
    /// Metres per second.
    public float moveSpeed = 3;
    /// Metres still to fly.
    [Transient] public float remainingDistance;
    [Transient] public TracerCreator? creator;
    LineRenderer? lineRenderer;

    /// Starts a flight from `origin` toward origin + direction × distance, turned at random within a cone of
    /// half-angle `randomAngle` degrees.
    public void Init(TracerCreator inCreator, Vector3 origin, Vector3 direction, float distance, float randomAngle)
    {
        Object.SetActive(true);
        Transform.SetParent(null, true);
        creator = inCreator;
        if (lineRenderer == null && changeLineRenderer) lineRenderer = Get<LineRenderer>();
        Transform.Position = origin;
        Transform.LookAt(origin + direction * distance);
        float a = zu_MathUtility.RandomInclusive(0, 360);
        float b = zu_MathUtility.RandomInclusive(-randomAngle, randomAngle);
        var forward = Transform.Forward;
        var right = Transform.Right;
        Transform.Rotation = Rotations.AngleAxis(a, forward) * Rotations.AngleAxis(b, right) * Transform.Rotation;
        if (lineRenderer != null && changeLineRenderer)
        {
            lineRenderer!.UseWorldSpace = false;
            lineRenderer.PositionCount = 2;
            lineRenderer.SetPosition(0, Vector3.Zero);
            lineRenderer.SetPosition(1, Vector3.UnitZ * lenght);
        }
        remainingDistance = distance;
    }

    /// Gives the line its two points now, which the first flight otherwise does: for tracers made ready ahead.
    public void Prepare()
    {
        if (lineRenderer == null && changeLineRenderer) lineRenderer = Get<LineRenderer>();
        if (lineRenderer != null && changeLineRenderer) lineRenderer!.PositionCount = 2;
    }

    protected override void OnFrame()
    {
        float step = moveSpeed * GameTime.Delta;
        Transform.Position += Transform.Forward * step;
        remainingDistance -= step;
        if (remainingDistance - lenght <= 0) Release();
    }

    /// Hands the tracer back to its creator; without one it is destroyed.
    public void Release()
    {
        if (creator != null) creator!.ReleaseTracer(this);
        else EngineObject.Destroy(Object);
    }
}
