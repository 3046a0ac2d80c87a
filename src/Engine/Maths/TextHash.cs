using System.Text;

namespace Fallow.Engine;

/// The one stable 32-bit text hash of the game: FNV-1a over the text's UTF-8 bytes. The same text gives the same
/// number on every machine and in every run, so it may be computed once and kept in statics; it is never stored
/// in a file. An empty or missing text is 0.
public static class TextHash
{
    public static int Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        uint h = 2166136261;
        Span<byte> buf = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buf);
            for (int i = 0; i < n; i++) { h ^= buf[i]; h *= 16777619; }
        }
        return unchecked((int)h);
    }
}
