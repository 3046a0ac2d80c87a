/*
 * Turns content files into textures, sprites, meshes, materials and terrain data for the resource
 * loader. Register hands the loader a reader for each kind, so it has to run before such files are
 * loaded. The material and terrain readers parse JSON and walk its properties, with small helpers
 * that check the form of each value. A bad value is reported through AssetSource.Fault under its
 * place in the file and reading goes on; a material or terrain comes out null only when the root
 * is not a JSON object. Pictures named inside a file go back through Assets.Load.
 */
using System.Numerics;
using Fallow.Engine.Resources;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Rendering;

/// The kinds of content file the renderer reads: pictures (".png", ".jpg") as textures and sprites, text meshes
/// (".mesh"), materials (".material") and height fields (".terrain").
///
/// A material file:  { "shader": "Lit", "color": "#D04030", "texture": "Textures/Bricks", "tiling": [2, 2],
///   "offset": [0, 0], "colors": { "_TintColor": "#FFFFFF80" }, "floats": { "_Exposure": 1.2 },
///   "textures": { "_DetailTex": "Textures/Noise" }, "renderQueue": 3000, "instancing": true }
/// A terrain file:   { "resolution": 129, "size": [200, 20, 200], "heightmap": "Textures/Heights",
///   "layers": [ { "name": "Grass", "texture": "Textures/Grass", "tileSize": [15, 15] } ], "weights": "Textures/Weights" }
/// The weight picture is square, one cell per pixel (the bottom row at the terrain's near edge, as in the
/// height map); its red, green, blue and alpha channels are the weights of layers 0 to 3.
/// Colours are "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] from 0 to 1.
public static class RenderAssets
{
    static readonly string[] pictures = { ".png", ".jpg", ".jpeg" };

    /// Registers the kinds with the resource loader (the render module does it at engine start).
    public static void Register()
    {
        Assets.RegisterKind(pictures, s => Texture2D.FromImageBytes(s.ReadBytes(), s.Name));
        // The picture extensions are registered twice, once for each result type. The sprite
        // reader asks the loader for the texture at its own path instead of decoding the bytes
        // itself, and gives null when there is none.
        Assets.RegisterKind(pictures, s =>
        {
            var t = Assets.Load<Texture2D>(s.ResourcePath);
            return t == null ? null : Sprite.FromTexture(t, s.Name);
        });
        Assets.RegisterKind(new[] { ".mesh" }, s => Mesh.Parse(s.ReadText(), s.Name));
        Assets.RegisterKind(new[] { ".material" }, ReadMaterial);
        Assets.RegisterKind(new[] { ".terrain" }, ReadTerrain);
    }

    static Material? ReadMaterial(AssetSource s)
    {
        if (Parse(s) is not JObject o) return null;
        var m = new Material(s.Name);
        foreach (var p in o.Properties())
        {
            switch (p.Name)
            {
                case "shader": if (p.Value.Type == JTokenType.String) m.Shader = Shader.Find((string)p.Value!); else s.Fault(p.Name, "expected a shader name"); break;
                case "color": if (ReadColor(s, p.Name, p.Value, out var c)) m.Color = c; break;
                // A path that fails is reported and still sets null here, whereas a bad colour or
                // vector leaves the material's value as it was.
                case "texture": m.MainTexture = Picture(s, p.Name, p.Value); break;
                case "tiling": if (ReadVector2(s, p.Name, p.Value, out var tiling)) m.MainTextureScale = tiling; break;
                case "offset": if (ReadVector2(s, p.Name, p.Value, out var offset)) m.MainTextureOffset = offset; break;
                case "renderQueue": if (p.Value.Type == JTokenType.Integer) m.RenderQueue = (int)p.Value; else s.Fault(p.Name, "expected a whole number"); break;
                case "instancing": if (p.Value.Type == JTokenType.Boolean) m.EnableInstancing = (bool)p.Value; else s.Fault(p.Name, "expected true or false"); break;
                case "colors":
                    foreach (var (name, value) in Entries(s, p))
                        if (ReadColor(s, $"colors.{name}", value, out var nc)) m.SetColor(name, nc);
                    break;
                case "floats":
                    foreach (var (name, value) in Entries(s, p))
                        if (value.Type is JTokenType.Float or JTokenType.Integer) m.SetFloat(name, (float)value); else s.Fault($"floats.{name}", "expected a number");
                    break;
                case "textures":
                    foreach (var (name, value) in Entries(s, p)) m.SetTexture(name, Picture(s, $"textures.{name}", value));
                    break;
                default: s.Fault(p.Name, "a material has no such value"); break;
            }
        }
        return m;
    }

    static TerrainData? ReadTerrain(AssetSource s)
    {
        if (Parse(s) is not JObject o) return null;
        // Resolution and size are read ahead of the loop because the TerrainData constructor needs
        // both, wherever they stand in the file. A missing or non-integer resolution means 65;
        // 5000 is reported and becomes 4097.
        int resolution = o["resolution"]?.Type == JTokenType.Integer ? (int)o["resolution"]! : 65;
        if (resolution < 2 || resolution > 4097) { s.Fault("resolution", "must be 2 to 4097"); resolution = Math.Clamp(resolution, 2, 4097); }
        var size = new Vector3(100, 10, 100);
        // ReadVector3 leaves zero in size when it fails, so the default has to be put back.
        if (o["size"] is JToken st && !ReadVector3(s, "size", st, out size)) size = new Vector3(100, 10, 100);
        var data = new TerrainData(resolution, size) { Name = s.Name };
        Texture2D? weights = null;
        foreach (var p in o.Properties())
        {
            switch (p.Name)
            {
                // Already read above; without this case they would be reported as unknown.
                case "resolution" or "size": break;
                case "heightmap":
                    var map = Picture(s, p.Name, p.Value) as Texture2D;
                    // Heights are sampled by fraction, so the picture's size need not match the
                    // resolution.
                    if (map != null) data.SetHeights((u, v) => SampleRed(map, u, v));
                    break;
                case "layers":
                    if (p.Value is not JArray layers) { s.Fault(p.Name, "expected a list"); break; }
                    for (int i = 0; i < layers.Count; i++)
                    {
                        // A skipped entry takes no place in data.Layers, and the weight channels
                        // go by that list: with entry 0 skipped, entry 1 becomes layer 0 and takes
                        // red.
                        if (layers[i] is not JObject l) { s.Fault($"layers[{i}]", "expected an object"); continue; }
                        var layer = new TerrainLayer { name = (string?)l["name"] ?? $"Layer {i}" };
                        if (l["texture"] is JToken lt) layer.texture = Picture(s, $"layers[{i}].texture", lt) as Texture2D;
                        if (l["normalMap"] is JToken ln) layer.normalMap = Picture(s, $"layers[{i}].normalMap", ln) as Texture2D;
                        if (l["tileSize"] is JToken ts && ReadVector2(s, $"layers[{i}].tileSize", ts, out var tile)) layer.tileSize = tile;
                        data.Layers.Add(layer);
                    }
                    break;
                case "weights":
                    weights = Picture(s, p.Name, p.Value) as Texture2D;
                    break;
                default: s.Fault(p.Name, "a terrain has no such value"); break;
            }
        }
        if (weights != null) ReadWeights(s, data, weights);
        return data;
    }

    /// One channel per layer; the layers come first in the file or after, so this runs once all are read.
    static void ReadWeights(AssetSource s, TerrainData data, Texture2D picture)
    {
        int layers = data.Layers.Count;
        // Four is the limit because a pixel has four channels; any other count leaves the
        // terrain's weights unset here.
        if (layers == 0 || layers > 4) { s.Fault("weights", $"a weight picture carries one to four layers, this terrain has {layers}"); return; }
        int w = picture.Width, h = picture.Height;
        var values = new float[w * h * layers];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                var c = picture.GetPixel(x, z);
                // The weights of one cell lie side by side, the cells row by row. With w = 4 and 3
                // layers, pixel (2, 1) starts at (4 + 2) * 3 = 18, so 18, 19 and 20 hold its red,
                // green and blue.
                int o = (z * w + x) * layers;
                for (int l = 0; l < layers; l++) values[o + l] = l switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
            }
        // A picture that is not square fails the count the terrain checks, with its own line.
        data.SetLayerWeights(w, values);
    }

    /// <summary>
    /// Blends the four pixels around a point, with u and v running from 0 to 1 across the picture.
    /// At width 5, u = 0.3 gives fx = 1.2, so column 1 counts 80% and column 2 20%. At u = 1, x is
    /// the last column; x + 1, one past it, is still read but weighs 0.
    /// </summary>
    static float SampleRed(Texture2D map, float u, float v)
    {
        float fx = u * (map.Width - 1), fy = v * (map.Height - 1);
        int x = (int)fx, y = (int)fy;
        float tx = fx - x, ty = fy - y;
        float a = map.GetPixel(x, y).R, b = map.GetPixel(x + 1, y).R, c = map.GetPixel(x, y + 1).R, d = map.GetPixel(x + 1, y + 1).R;
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>
    /// JSON errors become a fault and null; a failure of another type passes on to the caller.
    /// </summary>
    static JToken? Parse(AssetSource s)
    {
        try { return JToken.Parse(s.ReadText()); }
        catch (Newtonsoft.Json.JsonException e) { s.Fault("", $"not JSON: {e.Message}"); return null; }
    }

    /// <summary>
    /// As an iterator it runs only while the caller's foreach does. A value that is not an object
    /// is reported and yields nothing, so the loop body is skipped.
    /// </summary>
    static IEnumerable<(string, JToken)> Entries(AssetSource s, JProperty p)
    {
        if (p.Value is not JObject o) { s.Fault(p.Name, "expected an object of named values"); yield break; }
        foreach (var e in o.Properties()) yield return (e.Name, e.Value);
    }

    /// <summary>
    /// Null means the fault has already been reported, so callers need not report it again.
    /// </summary>
    static Texture? Picture(AssetSource s, string place, JToken t)
    {
        if (t.Type != JTokenType.String) { s.Fault(place, "expected a resource path"); return null; }
        var tex = Assets.Load<Texture2D>((string)t!);
        if (tex == null) s.Fault(place, $"no picture \"{t}\"");
        return tex;
    }

    /// <summary>
    /// A string that is not a hex colour falls through to the array test and fails there too, so
    /// both forms end at the one fault below. Array numbers get no range check here; [1, 0.5, 0]
    /// takes alpha 1.
    /// </summary>
    static bool ReadColor(AssetSource s, string place, JToken t, out Color c)
    {
        c = Color.White;
        if (t.Type == JTokenType.String && Color.TryParseHex((string)t!, out c)) return true;
        if (t is JArray a && (a.Count == 3 || a.Count == 4) && a.All(x => x.Type is JTokenType.Float or JTokenType.Integer))
        {
            c = new Color((float)a[0], (float)a[1], (float)a[2], a.Count == 4 ? (float)a[3] : 1f);
            return true;
        }
        s.Fault(place, $"expected a colour (\"#RRGGBB\" or [r, g, b]), found {t.ToString(Newtonsoft.Json.Formatting.None)}");
        return false;
    }

    /// <summary>
    /// Takes exactly two numbers. On false v is zero, so callers use it only after true.
    /// </summary>
    static bool ReadVector2(AssetSource s, string place, JToken t, out Vector2 v)
    {
        v = default;
        if (t is JArray a && a.Count == 2 && a.All(x => x.Type is JTokenType.Float or JTokenType.Integer)) { v = new Vector2((float)a[0], (float)a[1]); return true; }
        s.Fault(place, "expected [x, y]");
        return false;
    }

    static bool ReadVector3(AssetSource s, string place, JToken t, out Vector3 v)
    {
        v = default;
        if (t is JArray a && a.Count == 3 && a.All(x => x.Type is JTokenType.Float or JTokenType.Integer)) { v = new Vector3((float)a[0], (float)a[1], (float)a[2]); return true; }
        s.Fault(place, "expected [x, y, z]");
        return false;
    }

}
