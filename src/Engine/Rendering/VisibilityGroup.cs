using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// A sphere in the world: a centre and a radius.
public struct BoundingSphere
{
    public Vector3 position;
    public float radius;
    public BoundingSphere(Vector3 position, float radius) { this.position = position; this.radius = radius; }
}

/// A change of one sphere's visibility in a VisibilityGroup.
public readonly record struct VisibilityChange(int Index, bool WasVisible, bool IsVisible)
{
    public bool HasBecomeVisible => IsVisible && !WasVisible;
    public bool HasBecomeInvisible => !IsVisible && WasVisible;
}

/// Tests a table of spheres against one camera's view once a frame (after the frame's updates, when the
/// frame is drawn) and reports the spheres whose visibility changed. Dispose to stop.
public sealed class VisibilityGroup : IDisposable
{
    BoundingSphere[] spheres = Array.Empty<BoundingSphere>();
    bool[] visible = Array.Empty<bool>();
    int count;

    public VisibilityGroup() => RenderWorld.Add(this);

    /// The camera whose view decides; without one nothing is tested.
    public Camera? TargetCamera { get; set; }
    public bool Enabled { get; set; } = true;
    public bool IsDisposed { get; private set; }

    /// Raised once per changed sphere, in index order.
    public event Action<VisibilityChange>? StateChanged;

    /// Uses this table (kept, not copied: write into it and it is read at the next test).
    public void SetBoundingSpheres(BoundingSphere[] table)
    {
        spheres = table ?? Array.Empty<BoundingSphere>();
        if (visible.Length < spheres.Length) Array.Resize(ref visible, spheres.Length);
        count = Math.Min(count, spheres.Length);
    }

    /// How many spheres of the table take part (the first ones).
    public int SphereCount
    {
        get => count;
        set
        {
            int n = Math.Clamp(value, 0, spheres.Length);
            for (int i = n; i < count; i++) visible[i] = false;   // dropped spheres start again as unseen
            count = n;
        }
    }

    /// Whether the sphere at that place was in view at the last test.
    public bool IsVisible(int index) => (uint)index < (uint)count && visible[index];

    internal void Test()
    {
        if (!Enabled || IsDisposed) return;
        var cam = TargetCamera;
        if (cam == null) return;
        var frustum = new Frustum(cam.ViewMatrix * cam.ProjectionMatrix);
        for (int i = 0; i < count; i++)
        {
            bool now = frustum.Intersects(spheres[i].position, spheres[i].radius);
            if (now == visible[i]) continue;
            bool was = visible[i];
            visible[i] = now;
            var h = StateChanged;
            if (h is not null)
            {
                var change = new VisibilityChange(i, was, now);
                Runtime.Guard(h, change, null);
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        StateChanged = null;
        RenderWorld.Remove(this);
    }
}
