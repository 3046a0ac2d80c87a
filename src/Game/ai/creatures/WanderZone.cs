using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A box around its object, in the object's own axes (scale ignored), where monsters wander.
public class WanderZone : Behaviour
{
    static readonly List<WanderZone> wanderZones = new();

    [RunAtEngineStart]
    static void Forget() => wanderZones.Clear();

    /// Along the object's right axis.
    public float width = 10;
    /// Along the object's forward axis.
    public float depth = 10;
    /// Along the up axis; drawn only.
    public float height = 10;

    protected override void OnWake()
    {
        if (!wanderZones.Contains(this)) wanderZones.Add(this);
    }

    protected override void OnDestroyed() => wanderZones.Remove(this);

    /// Appends every zone whose object lies within max(width, depth) + radius of the origin.
    public static void FillWithinRadius(Vector3 origin, float radius, List<WanderZone> zones)
    {
        foreach (var zone in wanderZones)
        {
            if (zone == null) continue;
            float reach = MathF.Max(zone.width, zone.depth) + radius;
            if ((zone.Transform.Position - origin).LengthSquared() <= reach * reach) zones.Add(zone);
        }
    }

    /// A uniform point of the zone at its object's height.
    public Vector3 RandomPosition
    {
        get
        {
            float u = CreatureDice.Value, v = CreatureDice.Value;
            var t = Transform;
            return t.Position + t.Forward * (depth * (u - 0.5f)) + t.Right * (width * (v - 0.5f));
        }
    }
}
