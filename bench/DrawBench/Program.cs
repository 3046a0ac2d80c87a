/*
 * Times one scene drawn three ways: by the engine's frame loop with instancing, by the same loop
 * without it, and by a hand-written raylib loop. Each run goes through Measure, which returns mean
 * milliseconds per frame, and ends its frames in Present, so the copy to the window weighs on all
 * three alike. The bare loop borrows the renderer's uploaded meshes and the values of the last
 * engine frame, so it has to follow the engine runs. Rates and ratios are printed before teardown.
 */
using System.Diagnostics;
using System.Numerics;
using Fallow.Desktop.Rendering;
using Fallow.Engine.Hosting;
using CameraClear = Fallow.Engine.Rendering.CameraClear;
using EEnvironment = Fallow.Engine.Rendering.Environment;
using ECamera = Fallow.Engine.Rendering.Camera;
using EMaterial = Fallow.Engine.Rendering.Material;
using EMesh = Fallow.Engine.Rendering.Mesh;
using Light = Fallow.Engine.Rendering.Light;
using MeshRenderer = Fallow.Engine.Rendering.MeshRenderer;
using PrimitiveShape = Fallow.Engine.Rendering.PrimitiveShape;
using Quality = Fallow.Engine.Rendering.Quality;
using RenderModule = Fallow.Engine.Rendering.RenderModule;
using Resolution = Fallow.Engine.Rendering.Resolution;
using Screen = Fallow.Engine.Rendering.Screen;
using Fallow.Engine.Scene;
using Raylib_cs;
using EColor = Fallow.Engine.Color;
using RColor = Raylib_cs.Color;

// Frames per second of the engine's draw path against bare raylib drawing the same primitives, at 1280x720.
// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/DrawBench/bin/Release/net10.0/Fallow.DrawBench.dll
// Arguments: [objects=2000] [frames=300]
int count = args.Length > 0 ? int.Parse(args[0]) : 2000;
int frames = args.Length > 1 ? int.Parse(args[1]) : 300;
const int Warmup = 30;

// Stops only when both variables are unset or empty; exit code 3 tells a caller this apart from a
// finished run, which returns 0.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("The draw benchmark needs a display: run it with xvfb-run.");
    return 3;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Fallow draw benchmark");
// Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the wait would be timed as
// drawing.
Raylib.SetTargetFPS(0);

// Built after InitWindow, which creates the GL context that GPU work needs.
var renderer = new RaylibRenderer();
RenderModule.Backend = renderer;
Screen.HostApplies = true;
Screen.Report(1280, 720, false, 60, new Resolution(1280, 720));
var host = new HeadlessHost();
Quality.ScreenBufferScale = 1f;

// The scene: primitives in front of one camera, five materials, a sun and fog.
var rng = new Random(12);
var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder };
var materials = Enumerable.Range(0, 5).Select(i => new EMaterial(new EColor(0.3f + 0.15f * i, 0.8f - 0.1f * i, 0.5f), $"M{i}")).ToArray();
var items = new List<(EMesh Mesh, EMaterial Material, Matrix4x4 World)>();
for (int i = 0; i < count; i++)
{
    var o = new SceneObject($"P{i}");
    // Centres fall in x -30 to 30, y -5 to 15 and z 8 to 68, so with the camera at z -5 they lie
    // 13 to 73 units ahead of it.
    o.Transform.Position = new Vector3(rng.NextSingle() * 60 - 30, rng.NextSingle() * 20 - 5, 8 + rng.NextSingle() * 60);
    o.Transform.EulerAngles = new Vector3(rng.NextSingle() * 360, rng.NextSingle() * 360, 0);
    var r = o.Add<MeshRenderer>().UseShape(shapes[i % shapes.Length]);
    // Dividing by 4 first pairs each shape with each material, 20 pairs in all: object 22 is a
    // capsule (22 % 4 = 2) in material 0 (22 / 4 = 5, 5 % 5 = 0).
    r.SharedMaterial = materials[(i / 4) % materials.Length];
    // The world matrix is taken once, so the objects must stay still for the bare loop to draw the
    // same picture.
    items.Add((r.Mesh!, r.SharedMaterial, o.Transform.LocalToWorld));
}
var sun = new SceneObject("Sun").Add<Light>();
sun.Transform.EulerAngles = new Vector3(50, -30, 0);
EEnvironment.FogEnabled = true;
EEnvironment.FogStart = 20;
EEnvironment.FogEnd = 90;
var camObj = new SceneObject("Camera");
camObj.Transform.Position = new Vector3(0, 5, -5);
var cam = camObj.Add<ECamera>();
cam.Clear = CameraClear.SolidColor;

double engine = Measure("engine draw path", () =>
{
    EngineLoop.RunFrame(1f / 60f);
    Present(renderer.ScreenBuffer);
});
// Read before instancing goes off, because the report prints it beside the instanced time.
int engineCalls = renderer.DrawCalls;
foreach (var m in materials) m.EnableInstancing = false;
double engineSingle = Measure("engine draw path, one call per object", () =>
{
    EngineLoop.RunFrame(1f / 60f);
    Present(renderer.ScreenBuffer);
});
foreach (var m in materials) m.EnableInstancing = true;

// Bare raylib: the same uploaded meshes, the same shader and lights, one DrawMesh per object, no engine.
host.Step();   // leaves the lit shader's frame values (lights, fog) set from a real frame
var frame = RenderModule.LastFrame;
var bareTarget = Raylib.LoadRenderTexture(1280, 720);
var lit = new LitShader(ShaderSources.LitVertex, instanced: false);
var rlMaterial = Raylib.LoadMaterialDefault();
// These meshes still belong to the renderer, so they are only usable until it is disposed.
var gpu = items.Select(it => renderer.UploadedMesh(it.Mesh)).ToArray();
// System.Numerics keeps translation in the last row and raylib in the last column, hence the
// transpose. Doing it here keeps the conversion out of the timed loop.
var transforms = items.Select(it => Matrix4x4.Transpose(RaylibSpace.World(it.World))).ToArray();
var colours = items.Select(it => it.Material.Color).ToArray();
var camera = new Camera3D(RaylibSpace.Point(camObj.Transform.Position), RaylibSpace.Point(camObj.Transform.Position + camObj.Transform.Forward),
    Vector3.UnitY, 60, CameraProjection.Perspective);
double bare = Measure("bare raylib, one call per object", () =>
{
    Raylib.BeginTextureMode(bareTarget);
    Raylib.ClearBackground(new RColor(48, 77, 120, 255));
    Raylib.BeginMode3D(camera);
    lit.SetFrame(frame, frame.Passes[0], camera.Position);
    lit.SetMaterial(Vector2.One, Vector2.Zero, false, true);
    unsafe { rlMaterial.Shader = lit.Shader; }
    for (int i = 0; i < gpu.Length; i++)
    {
        var c = colours[i];
        // One material serves all objects because DrawMesh reads the colour at the call. The cast
        // truncates: 0.5 becomes 127.
        unsafe { rlMaterial.Maps[0].Color = new RColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255); }
        Raylib.DrawMesh(gpu[i], rlMaterial, transforms[i]);
    }
    Raylib.EndMode3D();
    Raylib.EndTextureMode();
    Present(bareTarget);
});

Console.WriteLine();
Console.WriteLine($"{count} primitives at 1280x720, {frames} frames each after {Warmup} warm-up frames");
Console.WriteLine($"  engine draw path: {1000 / engine,7:F1} fps  {engine,6:F2} ms/frame  ({engineCalls} draw calls: instanced where equal)");
Console.WriteLine($"  engine, no instancing: {1000 / engineSingle,7:F1} fps  {engineSingle,6:F2} ms/frame  ({count} draw calls)");
Console.WriteLine($"  bare raylib:      {1000 / bare,7:F1} fps  {bare,6:F2} ms/frame  ({count} draw calls)");
// A ratio of frame times, so 5 ms against 4 ms prints as 125 %.
Console.WriteLine($"  engine cost / bare cost: {engine / bare:P0} (target: at most 125 %); without instancing {engineSingle / bare:P0}");

host.Dispose();
// GPU objects are released while the window's GL context still exists; CloseWindow destroys it and
// so comes last.
Raylib.UnloadRenderTexture(bareTarget);
lit.Dispose();
renderer.Dispose();
Raylib.CloseWindow();
return 0;

// Warm-up frames run before the stopwatch starts, so first-use costs stay out of the mean: 300
// frames in 1500 ms return 5.
double Measure(string label, Action drawFrame)
{
    for (int i = 0; i < Warmup; i++) drawFrame();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) drawFrame();
    double ms = sw.Elapsed.TotalMilliseconds / frames;
    Console.WriteLine($"{label}: {ms:F2} ms/frame");
    return ms;
}

static void Present(RenderTexture2D buffer)
{
    Raylib.BeginDrawing();
    // The negative source height flips the picture, since GL render textures are stored bottom row
    // first.
    Raylib.DrawTexturePro(buffer.Texture, new Rectangle(0, 0, buffer.Texture.Width, -buffer.Texture.Height), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
    Raylib.EndDrawing();
}
