namespace Fallow.Engine.UI.Text;

/// A font the interface lays text out with: a TrueType file and its metrics. The desktop loads the same
/// file to draw the glyphs at the positions the layout computed.
public sealed class UiFont
{
    static UiFont? regular, bold;
    readonly TrueTypeFont? metrics;

    /// Full path of the font file the desktop loads (empty when the font is a stand-in).
    public string SourcePath { get; }
    /// Short name for display and errors ("DejaVuSans").
    public string Name { get; }

    UiFont(string name, string path, TrueTypeFont? metrics) { Name = name; SourcePath = path; this.metrics = metrics; }

    /// The shipped regular font (DejaVu Sans, Latin and Cyrillic).
    public static UiFont Default => regular ??= LoadShipped("DejaVuSans");
    /// The shipped bold font.
    public static UiFont DefaultBold => bold ??= LoadShipped("DejaVuSans-Bold");

    /// Loads a TrueType file; a missing or damaged file is an error line and a stand-in with plain metrics.
    public static UiFont Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var ttf = TrueTypeFont.Read(File.ReadAllBytes(path), name);
            return new UiFont(name, ttf is null ? "" : Path.GetFullPath(path), ttf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Platform.Log.Error($"Can't read font {path}: {e.Message}");
            return new UiFont(name, "", null);
        }
    }

    static UiFont LoadShipped(string name)
    {
        var path = FindShipped($"{name}.ttf");
        if (path is null)
        {
            Platform.Log.Error($"Font {name}.ttf not found in assets/Fonts");
            return new UiFont(name, "", null);
        }
        return Load(path);
    }

    /// The shipped font file of that name: in the assets folder, or in an assets folder above the program
    /// (a test's assets folder may hold no fonts).
    internal static string? FindShipped(string file)
    {
        var inAssets = Resources.Assets.FullPath("Fonts/" + file);
        if (inAssets is not null && File.Exists(inAssets)) return inAssets;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Fonts", file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// Font units per em (1000 for the stand-in).
    public int UnitsPerEm => metrics?.UnitsPerEm ?? 1000;
    /// Height above the baseline in font units.
    public int Ascender => metrics?.Ascender ?? 800;
    /// Depth below the baseline in font units (negative).
    public int Descender => metrics?.Descender ?? -200;
    /// Extra line gap in font units.
    public int LineGap => metrics?.LineGap ?? 0;
    /// Whether real metrics were read (false for the stand-in).
    public bool IsLoaded => metrics is not null;

    /// Glyph index of a code point (0 when missing).
    public int Glyph(int codepoint) => metrics?.GlyphIndex(codepoint) ?? (codepoint > 32 ? 1 : 0);

    /// Advance of a glyph in font units.
    public int Advance(int glyph) => metrics?.Advance(glyph) ?? 550;

    /// Kerning between two glyphs in font units.
    public int Kerning(int left, int right) => metrics?.Kerning(left, right) ?? 0;

    public override string ToString() => Name;
}
