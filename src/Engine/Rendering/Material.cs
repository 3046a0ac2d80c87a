using System.Numerics;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Rendering;

/// How a surface looks: a shader, a main colour and texture, and named colour, float and texture properties.
/// Materials are shared assets: copies of objects share them, and a renderer's own Material is a copy made on
/// first use. The main colour is "_Color" and the main texture "_MainTex"; a "_TintColor" multiplies the colour.
public sealed class Material : Asset
{
    static int nextId;
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> placements = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Color color = Color.White, tint = Color.White;
    Texture? mainTexture;
    Shader shader;

    /// A material with the lit shader (or the one named) and a white colour.
    public Material(string name = "Material", string shaderName = "Lit")
    {
        Name = name;
        shader = Shader.Find(shaderName);
    }

    /// A material with that main colour.
    public Material(Color color, string name = "Material", string shaderName = "Lit") : this(name, shaderName) => Color = color;

    /// A copy of another material, with its own properties from then on.
    public Material(Material source)
    {
        Name = source.Name;
        shader = source.shader;
        color = source.color; tint = source.tint; mainTexture = source.mainTexture;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.placements) placements[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
        RenderQueue = source.RenderQueue;
        EnableInstancing = source.EnableInstancing;
    }

    /// Grey, lit: what a renderer without a material draws with.
    public static Material Default { get; } = new(new Color(0.8f, 0.8f, 0.8f), "Default");

    /// Unique per material for this run; draw lists sort by it so equal materials batch.
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public Shader Shader { get => shader; set => shader = value ?? Shader.Lit; }

    /// "_Color".
    public Color Color { get => color; set => color = value; }

    /// "_MainTex".
    public Texture? MainTexture { get => mainTexture; set => mainTexture = value; }

    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    /// Drawing order: below 2500 solid, from 2500 blended (-1: from the shader and the colour's alpha).
    public int RenderQueue { get; set; } = -1;

    /// Whether equal draws of this material may be drawn together in one call.
    public bool EnableInstancing { get; set; } = true;

    /// The colour drawn: main colour times "_TintColor".
    public Color DrawColor => color * tint;

    /// Whether the desktop blends it and draws it after solid things.
    public bool IsTransparent => RenderQueue >= 2500 || (RenderQueue < 0 && (shader.Look is ShaderLook.Transparent or ShaderLook.Particles || DrawColor.A < 0.999f));

    public bool HasProperty(string name) => name is "_Color" or "_MainTex" || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public void SetColor(string name, Color c)
    {
        if (name == "_Color") color = c;
        else { colors[name] = c; if (name == "_TintColor") tint = c; }
    }

    /// The named colour; clear black when the material has none.
    public Color GetColor(string name) => name == "_Color" ? color : colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public bool TryGetColor(string name, out Color c)
    {
        if (name == "_Color") { c = color; return true; }
        return colors.TryGetValue(name, out c);
    }

    public void SetFloat(string name, float v) => floats[name] = v;
    /// The named float; 0 when the material has none.
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool TryGetFloat(string name, out float v) => floats.TryGetValue(name, out v);

    public void SetInt(string name, int v) => floats[name] = v;
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetTexture(string name, Texture? t)
    {
        if (name == "_MainTex") mainTexture = t; else textures[name] = t;
    }

    public Texture? GetTexture(string name) => name == "_MainTex" ? mainTexture : textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => placements[name] = (offset, GetTextureScale(name));
    public void SetTextureScale(string name, Vector2 scale) => placements[name] = (GetTextureOffset(name), scale);
    public Vector2 GetTextureOffset(string name) => placements.TryGetValue(name, out var p) ? p.Offset : Vector2.Zero;
    public Vector2 GetTextureScale(string name) => placements.TryGetValue(name, out var p) ? p.Scale : Vector2.One;

    /// Keywords are kept for the game to read; they change nothing drawn.
    public void EnableKeyword(string k) => keywords.Add(k);
    public void DisableKeyword(string k) => keywords.Remove(k);
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);

    public override string ToString() => Name;
}
