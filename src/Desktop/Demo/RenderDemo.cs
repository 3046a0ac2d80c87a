/*
 * Puts a whole scene together in code with one call to Build, which keeps no reference to what it
 * makes. Object places things by world pose, and Part hangs the tool's pieces on their parent by
 * local pose. One layer number, shared by the tool and the culling masks of the three cameras,
 * decides which camera draws what. Once Build returns, the motion scripted here comes from the two
 * nested behaviours: Spin turns some of the boxes and Orbit swings the main camera, which carries
 * the overlay camera and tool along.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Environment = Fallow.Engine.Rendering.Environment;

namespace Fallow.Desktop.Demo;

/// A scene that shows what the renderer does: lit primitives on rolling terrain in fog under a sky, a line,
/// particles, a world camera, an overlay camera for a held tool and a top-down map camera in a corner, with
/// the world drawn at half the window's resolution.
internal static class RenderDemo
{
    /// <summary>
    /// A bit index into the culling masks, so it must stay within 0 to 31: C# wraps the shift count
    /// of an int, and 32 would select layer 0.
    /// </summary>
    const int WeaponLayer = 31;

    /// <summary>
    /// Each call adds a full new set of objects and removes none, so a second call in the same
    /// scene would double the lights, cameras and terrain.
    /// </summary>
    public static void Build()
    {
        Quality.ScreenBufferScale = 0.5f;
        var env = new SceneObject("Environment").Add<SceneEnvironment>();
        env.ambientColor = new Color(0.32f, 0.34f, 0.4f);
        env.fog = true;
        env.fogMode = FogMode.Linear;
        env.fogStart = 12;
        env.fogEnd = 70;
        // The same colour as the horizon below, so distant ground fades into the sky without a
        // visible edge. Change the two together.
        env.fogColor = new Color(0.72f, 0.76f, 0.8f);
        env.skyColor = new Color(0.35f, 0.55f, 0.85f);
        env.horizonColor = new Color(0.72f, 0.76f, 0.8f);
        // Comes after the assignments so that it works on the finished values.
        env.Apply();

        var sun = Object("Sun", new(0, 10, 0), new(50, -35, 0)).Add<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = new Color(1f, 0.94f, 0.82f);
        sun.Intensity = 1.1f;
        var lamp = Object("Lamp", new(-4, 2.2f, 4), Vector3.Zero).Add<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Color = new Color(1f, 0.55f, 0.2f);
        lamp.Intensity = 2.5f;
        lamp.Range = 9;
        var spot = Object("Spot", new(5, 6, 2), new(70, -30, 0)).Add<Light>();
        spot.Kind = LightKind.Spot;
        spot.Color = new Color(0.4f, 0.7f, 1f);
        spot.Intensity = 3;
        spot.Range = 14;
        spot.SpotAngle = 40;

        var ground = new TerrainData(65, new Vector3(160, 6, 160));
        // The function gets u and v as fractions of the terrain's sides and returns a fraction of
        // its 6 m height. The centre (0.5, 0.54) lies at about x 0, z 6.4 in the world, close to
        // the yard's middle.
        ground.SetHeights((u, v) =>
        {
            // Rolling hills that flatten out under the yard in the middle.
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.54f) * (v - 0.54f));
            // The two waves add at most 0.3 and 0.2 either way, which keeps hills between 0 and 1
            // and the returned height between 0.3 and 1.
            float hills = 0.5f + 0.3f * MathF.Sin(u * 11) * MathF.Cos(v * 9) + 0.2f * MathF.Sin(u * 23 + v * 17);
            // Flat up to d = 0.12 (about 19 m), full hills from d = 0.32 (about 51 m). The flat
            // part lies at 0.3 * 6 - 1.9 = -0.1, just under the yard at 0, so the two surfaces do
            // not coincide.
            return 0.3f + hills * Math.Clamp((d - 0.12f) * 5, 0, 1) * 0.7f;
        });
        var terrainObj = Object("Terrain", new(-80, -1.9f, -80), Vector3.Zero);
        var terrain = terrainObj.Add<Terrain>();
        terrain.Data = ground;
        terrain.SharedMaterial = new Material(new Color(0.42f, 0.55f, 0.32f), "Grass");

        var floor = Object("Yard", new(0, 0, 6), Vector3.Zero);
        floor.Transform.LocalScale = new Vector3(2.4f, 1, 2.4f);
        floor.Add<MeshRenderer>().UseShape(PrimitiveShape.Plane).SharedMaterial = new Material(new Color(0.62f, 0.6f, 0.56f), "Concrete");

        var palette = new[]
        {
            new Material(new Color(0.85f, 0.3f, 0.25f), "Red"), new Material(new Color(0.25f, 0.5f, 0.85f), "Blue"),
            new Material(new Color(0.9f, 0.75f, 0.3f), "Ochre"), new Material(new Color(0.55f, 0.8f, 0.45f), "Green"),
            new Material(new Color(0.8f, 0.8f, 0.82f), "White"),
        };
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder };
        int n = 0;
        for (int row = 0; row < 7; row++)
            for (int col = -3; col <= 3; col++)
            {
                // The 8 keeps the index from going negative, since row + col starts at -3 and C#'s
                // % keeps the sign. Being a multiple of the four shapes, it does not shift the
                // pattern.
                var shape = shapes[(row + col + 8) % shapes.Length];
                // Height of the shape's centre above the yard, larger for the two taller shapes so
                // that they stand on it.
                float y = shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? 1 : 0.5f;
                var o = Object($"{shape} {n++}", new(col * 3.2f, y, 2 + row * 6f), new(0, row * 20 + col * 15, 0));
                // The 21 keeps the index positive here: row 0, col -3 gives 18 % 5 = 3, the green
                // material.
                o.Add<MeshRenderer>().UseShape(shape).SharedMaterial = palette[(row * 3 + col + 21) % palette.Length];
                if (shape == PrimitiveShape.Box && (row + col) % 2 == 0) o.Add<Spin>().degreesPerSecond = 40 + row * 5;
            }
        // Stands between the camera and the first row at z 2, so its 0.45 alpha has shapes to show
        // through.
        var glass = Object("Glass", new(2.2f, 1.2f, 0.5f), new(0, 30, 0));
        glass.Transform.LocalScale = new Vector3(1.6f, 2.4f, 0.2f);
        glass.Add<MeshRenderer>().UseShape(PrimitiveShape.Box).SharedMaterial = new Material(new Color(0.6f, 0.85f, 1f, 0.45f), "Glass");

        var path = Object("Path", Vector3.Zero, Vector3.Zero).Add<LineRenderer>();
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(-7 + i * 0.6f, 0.25f + 0.6f * MathF.Abs(MathF.Sin(i * 0.7f)), 1 + 1.6f * MathF.Sin(i * 0.5f));
        path.SetPositions(points);
        path.StartWidth = 0.12f;
        path.EndWidth = 0.3f;
        path.StartColor = new Color(1f, 0.9f, 0.2f);
        path.EndColor = new Color(1f, 0.3f, 0.1f);

        var fountain = Object("Fountain", new(-4, 0.2f, 4), new(-90, 0, 0));
        // Kept inactive while the system is added and set up, so that it starts with these values
        // and its burst at time 0 rather than with the defaults.
        fountain.SetActive(false);
        var fx = fountain.Add<ParticleSystem>();
        // At 70 particles a second living 2 seconds at most, steady emission keeps no more than
        // 140 alive, besides the opening burst of 40.
        fx.emissionRate = 70; fx.lifetimeMin = 1.2f; fx.lifetimeMax = 2f; fx.speedMin = 3; fx.speedMax = 5;
        fx.sizeMin = 0.15f; fx.sizeMax = 0.35f; fx.shapeAngle = 18; fx.shapeRadius = 0.2f; fx.gravity = 0.6f;
        fx.startColor = new Color(1f, 0.95f, 0.7f);
        fx.colorOverLife = new[] { new Color(1, 1, 1, 1), new Color(1, 0.85f, 0.5f, 0.9f), new Color(1, 0.7f, 0.4f, 0) };
        fx.sizeOverLife = new[] { 0.6f, 1f, 1.4f };
        fx.bursts.Add(new ParticleBurst(0, 40));
        fx.worldSpace = true;
        fountain.SetActive(true);

        // World camera: everything but the held tool.
        var eye = Object("Main Camera", new(0, 3.2f, -9), Vector3.Zero);
        eye.Tag = "MainCamera";
        eye.Transform.LookAt(new Vector3(0, 1, 6));
        var world = eye.Add<Camera>();
        world.FieldOfView = 60;
        // Well past the fog's end at 70, so geometry is lost in fog before it reaches the clip
        // plane.
        world.FarClip = 200;
        world.CullingMask = ~(1 << WeaponLayer);
        world.Clear = CameraClear.Sky;
        eye.Add<Orbit>();

        // Overlay camera: only the held tool, drawn over the world with its own near plane.
        var overlayObj = new SceneObject("Weapon Camera");
        overlayObj.Transform.SetParent(eye.Transform, false);
        var overlay = overlayObj.Add<Camera>();
        overlay.Depth = 1;
        // Keeps the world's picture but drops its depth, so a shape close to the camera cannot
        // hide the tool.
        overlay.Clear = CameraClear.DepthOnly;
        overlay.CullingMask = 1 << WeaponLayer;
        overlay.NearClip = 0.01f;
        overlay.FieldOfView = 55;
        var tool = new SceneObject("Tool") { Layer = WeaponLayer };
        tool.Transform.SetParent(overlayObj.Transform, false);
        tool.Transform.LocalPosition = new Vector3(0.32f, -0.26f, 0.7f);
        tool.Transform.LocalEulerAngles = new Vector3(0, -8, 0);
        var metal = new Material(new Color(0.3f, 0.32f, 0.36f), "Metal");
        Part(tool, "Body", new(0, 0, 0), new(0.09f, 0.12f, 0.5f), PrimitiveShape.Box, metal);
        Part(tool, "Barrel", new(0, 0.03f, 0.38f), new(0.04f, 0.2f, 0.04f), PrimitiveShape.Cylinder, metal, new(90, 0, 0));
        Part(tool, "Grip", new(0, -0.12f, -0.12f), new(0.07f, 0.18f, 0.09f), PrimitiveShape.Box, new Material(new Color(0.45f, 0.3f, 0.2f), "Wood"), new(15, 0, 0));

        // Map camera: straight down, orthographic, in the upper right corner.
        var mapObj = Object("Map Camera", new(0, 40, 12), new(90, 0, 0));
        var map = mapObj.Add<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 22;
        map.Depth = 2;
        // Fractions of the window: the right edge ends at 0.98 and the top at 0.97, leaving a thin
        // margin.
        map.Viewport = new ScreenRect(0.73f, 0.66f, 0.25f, 0.31f);
        map.Clear = CameraClear.SolidColor;
        map.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        map.CullingMask = ~(1 << WeaponLayer);
        map.FarClip = 100;
    }

    static SceneObject Object(string name, Vector3 at, Vector3 euler)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        return o;
    }

    static void Part(SceneObject parent, string name, Vector3 at, Vector3 scale, PrimitiveShape shape, Material m, Vector3 euler = default)
    {
        // Takes the parent's layer so that the overlay camera draws the part and the other two
        // cameras skip it.
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        o.Add<MeshRenderer>().UseShape(shape).SharedMaterial = m;
    }

    /// Turns its object about the vertical axis.
    sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 45;
        /// <summary>
        /// Scaled by the frame's duration, so the speed does not depend on the frame rate.
        /// </summary>
        protected internal override void OnFrame() => Transform.Rotate(new Vector3(0, degreesPerSecond * GameTime.Delta, 0), world: true);
    }

    /// Swings the camera slowly from side to side, looking at the middle of the yard.
    sealed class Orbit : Behaviour
    {
        Vector3 start;
        /// <summary>
        /// Remembers the position Build gave the camera, because OnFrame overwrites it and computes
        /// each new one from this.
        /// </summary>
        protected internal override void OnStart() => start = Transform.Position;
        protected internal override void OnFrame()
        {
            // Swings between -0.35 and 0.35 radians, one full cycle in about 21 seconds.
            float a = MathF.Sin((float)GameTime.Now * 0.3f) * 0.35f;
            // An arc round z 6, the point looked at. With the start at z -9, a = 0 gives exactly
            // the start, and a = 0.35 gives about x 3.1, z -8.1.
            Transform.Position = new Vector3(start.X + MathF.Sin(a) * 9, start.Y, 6 - MathF.Cos(a) * (6 - start.Z));
            Transform.LookAt(new Vector3(0, 1, 6));
        }
    }
}
