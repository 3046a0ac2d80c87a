using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Navigation;

/// A box in which the navigation bake gives the walkable surface an area (mud, water, a guarded zone).
public sealed class NavAreaVolume : Behaviour
{
    /// Centre and size in the object's own space.
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public int area = 3;
}
