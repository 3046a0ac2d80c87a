using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Physics;

/// Small scenes built in code for the physics tests.
static class Build
{
    /// A 40 m square floor with its top at y = 0.
    public static BoxCollider Ground() => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "ground");

    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "box", int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, string name = "sphere", int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.Add<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, CapsuleAxis axis = CapsuleAxis.Y, string name = "capsule")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.Add<CapsuleCollider>();
        c.Radius = radius; c.Height = height; c.Direction = axis;
        return c;
    }

    /// A flat square mesh of the given half size at a height, facing up.
    public static MeshCollider Floor(float y, float half, string name = "floor")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, y, 0);
        var m = o.Add<MeshCollider>();
        m.SetMesh(
            new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) },
            new[] { 0, 3, 2, 0, 2, 1 },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        return m;
    }

    /// A terrain of 10 x 10 metres (heights up to 10) at the origin, 11 x 11 samples, heights in metres from
    /// the function of the sample (x, z), drawn by a Terrain renderer and made solid by a TerrainCollider.
    public static TerrainCollider Terrain(Func<float, float, float> height, Vector3 origin = default)
    {
        var o = new SceneObject("terrain");
        o.Transform.Position = origin;
        var data = new TerrainData(11, new Vector3(10, 10, 10));
        for (int z = 0; z < 11; z++) for (int x = 0; x < 11; x++) data.SetHeight(x, z, height(x, z) / 10f);
        o.Add<Fallow.Engine.Rendering.Terrain>().Data = data;
        return o.Add<TerrainCollider>();
    }

    public static RigidBody Body(Collider c, float mass = 1f, bool kinematic = false)
    {
        var rb = c.Object.Add<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static CharacterController Controller(Vector3 feet, float height = 2f, float radius = 0.5f, float stepOffset = 0.3f, float slopeLimit = 45f)
    {
        var o = new SceneObject("player");
        o.Transform.Position = feet;
        var cc = o.Add<CharacterController>();
        cc.Height = height; cc.Radius = radius; cc.Center = new Vector3(0, height / 2, 0);
        cc.StepOffset = stepOffset; cc.SlopeLimit = slopeLimit;
        cc.SkinWidth = 0.02f;
        return cc;
    }
}
