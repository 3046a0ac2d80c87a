using System.Security.Cryptography;

namespace Fallow.Engine.Platform;

/// MD5 digests (RFC 1321) of bytes and files, and their hexadecimal text. For change marks on files, never for
/// anything that must resist an attacker.
public static class Md5
{
    /// The 16-byte digest of the bytes.
    public static byte[] Of(ReadOnlySpan<byte> data) => MD5.HashData(data);

    /// The 16-byte digest of a file's content, or null with an error line when it can't be read.
    public static byte[]? OfFile(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return MD5.HashData(s);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Can't read {path} for its digest: {e.Message}");
            return null;
        }
    }

    /// The digest of the bytes as 32 hexadecimal digits.
    public static string HexOf(ReadOnlySpan<byte> data, bool upperCase = true) => Hex(Of(data), upperCase);

    /// Bytes as hexadecimal digits, two per byte in order.
    public static string Hex(ReadOnlySpan<byte> bytes, bool upperCase = true)
        => upperCase ? Convert.ToHexString(bytes) : Convert.ToHexStringLower(bytes);
}
