/*
 * Load materials, textures, meshes and terrain through Assets from small files written to a
 * temporary folder. The test framework creates a new instance for each test, so the constructor
 * writes the files and makes the folder the asset root, and Dispose puts the former root back and
 * deletes the folder. Some files are faulty on purpose, to show that the loader reports them and
 * keeps what it could read.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public sealed class RenderContentTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs from sharing a folder, which Dispose deletes whole.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "fallow-render-assets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the initializer, before the constructor body changes the root; read any later, it
    /// would name the temporary folder.
    /// </summary>
    readonly string previousRoot = Assets.Root;

    public RenderContentTests()
    {
        var res = Path.Combine(root, "Resources");
        Directory.CreateDirectory(Path.Combine(res, "Materials"));
        Directory.CreateDirectory(Path.Combine(res, "Meshes"));
        Directory.CreateDirectory(Path.Combine(res, "Textures"));
        var dot = new Texture2D(2, 2);
        dot.Fill(Color.Green);
        // As the terrain's heightmap this one white pixel lifts the far corner to the full height
        // of 4, while the green corner at (0, 0) stays at 0.
        dot.SetPixel(1, 1, Color.White);
        File.WriteAllBytes(Path.Combine(res, "Textures", "Dot.png"), dot.EncodeToPng());
        // The colour itself is opaque and only _TintColor has an alpha of 0.5, yet the material is
        // expected to count as transparent.
        File.WriteAllText(Path.Combine(res, "Materials", "Red.material"),
            """{ "color": "#FF0000", "texture": "Textures/Dot", "tiling": [2, 2], "floats": { "_Exposure": 1.5 }, "colors": { "_TintColor": [1, 1, 1, 0.5] } }""");
        // Two faults in one file: a colour that is not in the # form, and a key that materials do
        // not have.
        File.WriteAllText(Path.Combine(res, "Materials", "Broken.material"), """{ "color": "red", "shine": 3 }""");
        // Face indices count from 0, so this is one triangle over the three points.
        File.WriteAllText(Path.Combine(res, "Meshes", "Tri.mesh"), "v 0 0 0\nv 0 1 0\nv 1 0 0\nf 0 1 2\n");
        File.WriteAllText(Path.Combine(res, "Ground.terrain"), """{ "resolution": 3, "size": [10, 4, 10], "heightmap": "Textures/Dot" }""");
        // Two layers weighted by the red and green of a 2 × 2 picture; a 2 × 1 picture is the wrong size.
        var weights = new Texture2D(2, 2);
        weights.Fill(new Color(1, 0, 0, 1));
        // The lower right pixel favours the second layer, 0.8 to 0.2; the other three belong
        // wholly to the first.
        weights.SetPixel(1, 0, new Color(0.2f, 0.8f, 0, 1));
        File.WriteAllBytes(Path.Combine(res, "Textures", "Weights.png"), weights.EncodeToPng());
        File.WriteAllBytes(Path.Combine(res, "Textures", "Strip.png"), new Texture2D(2, 1).EncodeToPng());
        const string layers = "\"layers\": [ { \"name\": \"Grass\", \"texture\": \"Textures/Dot\" }, { \"name\": \"Gravel\" } ]";
        // Here the weights come before the layers and in BadYard after them, so the outcome must
        // not hang on the order of the keys.
        File.WriteAllText(Path.Combine(res, "Yard.terrain"), "{ \"weights\": \"Textures/Weights\", " + layers + " }");
        File.WriteAllText(Path.Combine(res, "BadYard.terrain"), "{ " + layers + ", \"weights\": \"Textures/Strip\" }");
        // Comes last, so that Assets turns to the folder only when its files are complete.
        Assets.SetRoot(root);
    }

    public void Dispose()
    {
        // The root is static and outlives this instance; it is restored before the folder is
        // deleted, so Assets is not left pointing at a missing one.
        Assets.SetRoot(previousRoot);
        Directory.Delete(root, true);
    }

    [Fact]
    public void Scenes_name_shapes_meshes_materials_and_terrain_from_content()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var o = ContentLoader.InstantiateText("""
            { "name": "Yard", "children": [
              { "name": "Ball", "components": [ { "type": "MeshRenderer", "values": { "shape": "Sphere", "materials": [ "Materials/Red" ] } } ] },
              { "name": "Tri", "components": [ { "type": "MeshRenderer", "values": { "mesh": "Meshes/Tri" } } ] },
              { "name": "Ground", "components": [ { "type": "Terrain", "values": { "data": "Ground" } } ] },
              { "name": "Eye", "components": [ { "type": "Camera", "values": { "fieldOfView": 45, "cullingMask": 5, "clear": "SolidColor" } } ] } ] }
            """, "test")!;
        // Passes the log lines as the message, so a failure tells which part of the scene could
        // not be read.
        Assert.True(Log.ErrorCount == 0, string.Join("\n", Log.Lines.Select(l => l.Text)));
        var ball = o.Transform.Find("Ball")!.Object.Get<MeshRenderer>()!;
        // A shape name resolves to the shared primitive mesh and not to a copy.
        Assert.Same(Mesh.Primitive(PrimitiveShape.Sphere), ball.Mesh);
        var red = ball.SharedMaterial!;
        Assert.Equal(Color.Red, red.Color);
        Assert.Equal(new Vector2(2, 2), red.MainTextureScale);
        Assert.Equal(1.5f, red.GetFloat("_Exposure"));
        Assert.True(red.IsTransparent);
        // A texture named inside a material goes through the same store as a direct load, so both
        // give one instance.
        Assert.Same(Assets.Load<Texture2D>("Textures/Dot"), red.MainTexture);
        Assert.Same(red, Assets.Load<Material>("Materials/Red"));                    // loaded once, shared
        Assert.Equal(1, o.Transform.Find("Tri")!.Object.Get<MeshRenderer>()!.Mesh!.TriangleCount);
        var ground = o.Transform.Find("Ground")!.Object.Get<Terrain>()!;
        Assert.Equal(4f, ground.Data!.GetInterpolatedHeight(1, 1), 3);              // white corner: full height
        Assert.Equal(0f, ground.Data.GetInterpolatedHeight(0, 0), 3);
        var eye = o.Transform.Find("Eye")!.Object.Get<Camera>()!;
        Assert.Equal((45f, 5, CameraClear.SolidColor), (eye.FieldOfView, eye.CullingMask, eye.Clear));
        // One picture file serves as a texture and as a sprite, and the sprite refers to that same
        // texture.
        var sprite = Assets.Load<Sprite>("Textures/Dot")!;
        Assert.Same(Assets.Load<Texture2D>("Textures/Dot"), sprite.Texture);
    }

    [Fact]
    public void A_faulty_material_names_its_file_and_keeps_what_it_could_read()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var m = Assets.Load<Material>("Materials/Broken");
        Assert.NotNull(m);
        // The unreadable colour leaves the default white in place, and the material is still
        // returned.
        Assert.Equal(Color.White, m!.Color);
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // One error for the colour and one for the unknown key: reading goes on after the first
        // fault.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("Broken.material", e));
    }

    [Fact]
    public void A_terrain_weight_picture_gives_each_layer_its_channel_and_one_of_the_wrong_size_gives_none()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var yard = Assets.Load<TerrainData>("Yard")!;
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(new[] { "Grass", "Gravel" }, yard.Layers.Select(l => l.name));
        Assert.Same(Assets.Load<Texture2D>("Textures/Dot"), yard.Layers[0].texture);
        // On a picture two pixels wide and high, 0.25 falls in the first pixel of an axis and 0.75
        // in the second, so (0.75, 0.25) reads pixel (1, 0).
        Assert.Equal(0, yard.StrongestLayerAt(0.25f, 0.25f));
        Assert.Equal(1, yard.StrongestLayerAt(0.75f, 0.25f));             // the bottom row lies at the near edge
        Assert.Equal(0.8f, yard.LayerWeightAt(0.75f, 0.25f, 1), 2);
        Assert.Equal(0, yard.StrongestLayerAt(0.75f, 0.75f));

        var bad = Assets.Load<TerrainData>("BadYard")!;
        Assert.Equal(2, bad.Layers.Count);
        // A picture of the wrong size costs only the weights: both layers remain, but the weight
        // is 0 where the good picture gave 0.8.
        Assert.Equal(0f, bad.LayerWeightAt(0.75f, 0.25f, 1));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("layer weights"));
    }
}
