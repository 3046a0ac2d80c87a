using System.Text;

namespace Fallow.Engine.Animation;

/// Stable 32-bit ids of parameter, state, layer and tag names: 32-bit FNV-1a over the name's UTF-8 bytes.
/// The same name gives the same id on every machine and in every run, so ids may be computed once and kept
/// in statics; an empty or missing name is 0.
public static class AnimationHash
{
    public static int Of(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint h = 2166136261;
        Span<byte> buf = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buf);
            for (int i = 0; i < n; i++) { h ^= buf[i]; h *= 16777619; }
        }
        return unchecked((int)h);
    }
}
