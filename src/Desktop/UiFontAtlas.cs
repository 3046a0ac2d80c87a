using Fallow.Engine.UI.Text;
using Raylib_cs;

namespace Fallow.Desktop;

/// The interface fonts as raylib draws them: the same TrueType files the layout measured, rasterised with
/// LoadFontEx for Latin (ASCII and Latin-1), Cyrillic, "№" and common punctuation, once per pixel size
/// bucket so small and large text both stay sharp.
internal sealed unsafe class UiFontAtlas : IDisposable
{
    static readonly int[] Buckets = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };
    static readonly int[] Codepoints = MakeCodepoints();

    /// One rasterised size of one font, with a code point to glyph index table.
    public sealed class Atlas
    {
        public Font Font;
        public int PixelHeight;                  // raylib's size: ascender to descender in pixels
        public float PixelsPerFontUnit;
        public int AscentPixels;                 // the ascent raylib measured glyph tops from
        public readonly Dictionary<int, int> Index = new();
    }

    readonly Dictionary<(UiFont, int), Atlas?> atlases = new();

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[] { 0x2116, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20BD });
        return list.ToArray();
    }

    /// The atlas for text of that em size in pixels, or null when the font can't be loaded.
    public Atlas? Get(UiFont font, float emPixels)
    {
        if (string.IsNullOrEmpty(font.SourcePath)) return null;
        float height = emPixels * (font.Ascender - font.Descender) / font.UnitsPerEm;
        int bucket = Buckets[^1];
        foreach (var b in Buckets) if (b >= height * 0.98f) { bucket = b; break; }
        if (atlases.TryGetValue((font, bucket), out var a)) return a;
        a = Load(font, bucket);
        atlases[(font, bucket)] = a;
        return a;
    }

    static Atlas? Load(UiFont font, int pixelHeight)
    {
        var f = Raylib.LoadFontEx(font.SourcePath, pixelHeight, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Engine.Platform.Log.Error($"Can't load font {font.SourcePath} at {pixelHeight} px");
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        float scale = (float)pixelHeight / (font.Ascender - font.Descender);
        var atlas = new Atlas { Font = f, PixelHeight = pixelHeight, PixelsPerFontUnit = scale, AscentPixels = (int)(font.Ascender * scale) };
        for (int i = 0; i < f.GlyphCount; i++) atlas.Index[f.Glyphs[i].Value] = i;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) if (a is not null) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}
