using System.Buffers.Binary;

namespace Fallow.Engine.UI.Text;

/// The metrics of a TrueType font read from its file: units per em, line metrics, advance widths, the
/// character map (formats 4 and 12) and pair kerning from the old kern table. Enough for text layout
/// without a window; drawing the glyphs is the desktop's business.
public sealed class TrueTypeFont
{
    readonly ushort[] bmp = new ushort[65536];            // glyph index per basic-plane code point
    readonly Dictionary<int, ushort> astral = new();        // glyph index above the basic plane
    readonly ushort[] advances;
    readonly Dictionary<uint, short> kerning = new();

    /// Font units in one em.
    public int UnitsPerEm { get; }
    /// Height above the baseline, in font units (positive).
    public int Ascender { get; }
    /// Depth below the baseline, in font units (negative).
    public int Descender { get; }
    /// Extra space between lines, in font units.
    public int LineGap { get; }
    /// Number of glyphs in the font.
    public int GlyphCount { get; }
    /// Whether the font has pair kerning.
    public bool HasKerning => kerning.Count > 0;

    TrueTypeFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("Font file too short");
        int tables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1, kern = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("Font table directory cut short");
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[rec..]);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]));
            switch (tag)
            {
                case 0x68656164: head = offset; break;   // head
                case 0x68686561: hhea = offset; break;   // hhea
                case 0x686D7478: hmtx = offset; break;   // hmtx
                case 0x636D6170: cmap = offset; break;   // cmap
                case 0x6D617870: maxp = offset; break;   // maxp
                case 0x6B65726E: kern = offset; break;   // kern
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) throw new InvalidDataException("Font lacks a required table");

        UnitsPerEm = U16(data, head + 18);
        if (UnitsPerEm == 0) throw new InvalidDataException("Font has zero units per em");
        Ascender = S16(data, hhea + 4);
        Descender = S16(data, hhea + 6);
        LineGap = S16(data, hhea + 8);
        int metrics = U16(data, hhea + 34);
        GlyphCount = U16(data, maxp + 4);

        advances = new ushort[Math.Max(GlyphCount, 1)];
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            if (g < metrics) last = (ushort)U16(data, hmtx + g * 4);
            advances[g] = last;
        }
        ReadCmap(data, cmap);
        if (kern >= 0) ReadKern(data, kern);
    }

    /// Reads a font from its file bytes; a damaged file is an error line and null.
    public static TrueTypeFont? Read(ReadOnlySpan<byte> data, string nameForErrors)
    {
        try { return new TrueTypeFont(data); }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            Platform.Log.Error($"Can't read font {nameForErrors}: {e.Message}");
            return null;
        }
    }

    /// The glyph index of a code point; 0 (the missing glyph) when the font lacks it.
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 65536) return bmp[codepoint];
        return astral.TryGetValue(codepoint, out var g) ? g : 0;
    }

    /// Whether the font draws this code point.
    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// Advance width of a glyph in font units.
    public int Advance(int glyph) => (uint)glyph < (uint)advances.Length ? advances[glyph] : 0;

    /// Kerning adjustment between two glyphs in font units (0 when none).
    public int Kerning(int left, int right)
    {
        if (kerning.Count == 0) return 0;
        return kerning.TryGetValue(((uint)left << 16) | (uint)right, out var k) ? k : 0;
    }

    void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]));
            int format = U16(d, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("Font has no Unicode character map");
        if (U16(d, best) == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    void ReadFormat4(ReadOnlySpan<byte> d, int sub)
    {
        int segments = U16(d, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(d, rangeAt);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int g;
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + (c - start) * 2;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g < GlyphCount) bmp[c] = (ushort)g;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> d, int sub)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(d[(sub + 12)..]);
        for (uint i = 0; i < groups; i++)
        {
            int rec = checked(sub + 16 + (int)i * 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(d[rec..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            if (end > 0x10FFFF || end < start) continue;
            for (uint c = start; c <= end; c++, glyph++)
            {
                if (glyph >= GlyphCount) break;
                if (c < 65536) bmp[c] = (ushort)glyph; else astral[(int)c] = (ushort)glyph;
            }
        }
    }

    void ReadKern(ReadOnlySpan<byte> d, int kern)
    {
        if (U16(d, kern) != 0) return;   // only the classic layout
        int count = U16(d, kern + 2), at = kern + 4;
        for (int t = 0; t < count; t++)
        {
            int length = U16(d, at + 2), coverage = U16(d, at + 4);
            if ((coverage >> 8) == 0 && (coverage & 1) == 1)   // format 0, horizontal
            {
                int pairs = U16(d, at + 6);
                for (int p = 0; p < pairs; p++)
                {
                    int rec = at + 14 + p * 6;
                    kerning[((uint)U16(d, rec) << 16) | (uint)U16(d, rec + 2)] = (short)S16(d, rec + 4);
                }
            }
            if (length <= 0) break;
            at += length;
        }
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
