using System.Numerics;
using Fallow.Engine.Physics;

namespace Fallow.Engine.Navigation;

/// The bake input of a scene from its physics: every static collider (no rigid body, not a character
/// controller, not a trigger, enabled on an active object) on the mask's layers, with the area its object's
/// NavModifier gives (or Walkable); boxes, spheres and capsules count as solids. Area volumes add their boxes.
public sealed class ColliderGeometry : INavGeometrySource
{
    public static readonly ColliderGeometry Instance = new();

    public void Collect(Scene.Scene scene, int layerMask, NavGeometry into)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        foreach (var root in scene.Roots)
        {
            foreach (var c in root.GetAllInChildren<Collider>())
            {
                if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedRigidBody != null || c is CharacterController) continue;
                if ((layerMask & (1 << c.Object.Layer)) == 0) continue;
                var mod = c.Object.GetInParents<NavModifier>();
                if (mod != null && mod.ignore) continue;
                int area = mod != null && mod.area >= 0 ? mod.area : NavAreas.Walkable;
                verts.Clear(); idx.Clear();
                c.AppendTriangles(verts, idx);
                into.AddTriangles(verts, idx, area, solid: c is BoxCollider or SphereCollider or CapsuleCollider);
            }
            foreach (var v in root.GetAllInChildren<NavAreaVolume>())
            {
                var t = v.Transform;
                into.AddAreaBox(t.TransformPoint(v.center), v.size * t.LossyScale, t.Rotation, v.area);
            }
        }
    }
}
