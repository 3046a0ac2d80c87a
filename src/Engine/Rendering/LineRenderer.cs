using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// A line through points, drawn as a flat band facing the camera, its width and colour blended from start to
/// end. Points are in world space, or in the object's own space when UseWorldSpace is off.
public sealed class LineRenderer : Renderer
{
    [Designer] Vector3[] positions = Array.Empty<Vector3>();
    [Designer] bool useWorldSpace = true;
    [Designer] bool loop;
    [Designer] float startWidth = 0.1f, endWidth = 0.1f;
    [Designer] Color startColor = Color.White, endColor = Color.White;
    int version;
    // Points in use when SetPositions left spare room at the end of positions (a line redrawn every frame
    // with a changing count keeps its array); -1: all of them. Copied with the points, so a copy agrees.
    [Designer] int used = -1;

    int Count => used >= 0 && used <= positions.Length ? used : positions.Length;

    public bool UseWorldSpace { get => useWorldSpace; set { useWorldSpace = value; version++; } }
    /// Joins the last point back to the first.
    public bool Loop { get => loop; set => loop = value; }
    public float StartWidth { get => startWidth; set => startWidth = Math.Max(0, value); }
    public float EndWidth { get => endWidth; set => endWidth = Math.Max(0, value); }
    /// Sets both widths.
    public float Width { set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    /// Sets both colours.
    public Color Color { set { startColor = value; endColor = value; } }

    /// Number of points; growing adds points at the origin, shrinking drops the last ones.
    public int PositionCount
    {
        get => Count;
        set
        {
            value = Math.Max(0, value);
            if (value == Count) return;
            if (used >= 0) Array.Resize(ref positions, Count);   // the spare room goes: growing adds origin points
            used = -1;
            Array.Resize(ref positions, value);
            version++;
        }
    }

    public Vector3 GetPosition(int i) => (uint)i < (uint)Count ? positions[i] : Vector3.Zero;

    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)Count) { Platform.Log.Error($"{DisplayText}: no point {i} among {Count}"); return; }
        positions[i] = p; version++;
    }

    /// Replaces all points; the array grows by doubling and is kept when the line gets shorter.
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (points.Length > positions.Length) positions = new Vector3[Math.Max(points.Length, positions.Length * 2)];
        points.CopyTo(positions);
        used = points.Length == positions.Length ? -1 : points.Length;
        version++;
    }

    /// A point in world space.
    public Vector3 WorldPoint(int i) => useWorldSpace ? GetPosition(i) : Transform.TransformPoint(GetPosition(i));

    /// Width at a fraction 0..1 along the line.
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * t;
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    private protected override int ContentVersion => version;

    private protected override Bounds ComputeWorldBounds()
    {
        int n = Count;
        if (n == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var b = new Bounds(WorldPoint(0), Vector3.Zero);
        for (int i = 1; i < n; i++) b.Encapsulate(WorldPoint(i));
        b.Expand(Math.Max(startWidth, endWidth));
        return b;
    }

    internal override void AddDraws(CameraPass pass)
    {
        if (Count >= 2) pass.Lines.Add(this);
    }
}
