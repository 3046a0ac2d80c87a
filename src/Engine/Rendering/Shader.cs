namespace Fallow.Engine.Rendering;

/// How the desktop draws a material. Only the look matters to drawing ("Lit", "Unlit", "Transparent",
/// "Particles", "Sky"); any other name draws lit and is kept as it is, like the detail level and the keywords,
/// which the game may set and read but which change nothing on the screen.
public sealed class Shader
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly HashSet<string> globalKeywords = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Color> globalColors = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> globalFloats = new(StringComparer.Ordinal);

    Shader(string name)
    {
        Name = name;
        Look = name switch
        {
            "Unlit" => ShaderLook.Unlit,
            "Transparent" => ShaderLook.Transparent,
            "Particles" => ShaderLook.Particles,
            "Sky" => ShaderLook.Unlit,
            _ => ShaderLook.Lit,
        };
    }

    public string Name { get; }
    /// How it is drawn.
    public ShaderLook Look { get; }
    /// Highest detail level this shader may use; kept for the game (-1 = no limit).
    public int MaximumLevel { get; set; } = -1;

    public static Shader Lit => Find("Lit");

    /// The shader of that name, made on first use; the same object for the same name.
    public static Shader Find(string? name)
    {
        name = string.IsNullOrWhiteSpace(name) ? "Lit" : name;
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var s)) byName[name] = s = new Shader(name);
            return s;
        }
    }

    /// Highest detail level of every shader; kept for the game (-1 = no limit).
    public static int GlobalMaximumLevel { get; set; } = -1;

    public static void EnableKeyword(string keyword) => globalKeywords.Add(keyword);
    public static void DisableKeyword(string keyword) => globalKeywords.Remove(keyword);
    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(keyword);

    public static void SetGlobalColor(string name, Color c) => globalColors[name] = c;
    public static Color GetGlobalColor(string name) => globalColors.TryGetValue(name, out var c) ? c : Color.Clear;
    public static void SetGlobalFloat(string name, float v) => globalFloats[name] = v;
    public static float GetGlobalFloat(string name) => globalFloats.TryGetValue(name, out var v) ? v : 0f;

    internal static void ResetGlobals()
    {
        globalKeywords.Clear(); globalColors.Clear(); globalFloats.Clear();
        GlobalMaximumLevel = -1;
        lock (byName) foreach (var s in byName.Values) s.MaximumLevel = -1;
    }

    public override string ToString() => Name;
}

/// The ways the desktop can draw a surface.
public enum ShaderLook
{
    /// Lights, ambient and fog.
    Lit,
    /// Its colour and texture as they are, with fog.
    Unlit,
    /// Lit, blended by alpha, drawn after solid things, far to near.
    Transparent,
    /// Unlit, blended by alpha, no depth writes.
    Particles,
}
