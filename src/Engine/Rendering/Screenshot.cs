using Fallow.Engine.Platform;

namespace Fallow.Engine.Rendering;

/// Pictures of the whole screen, taken at the end of the frame once the world and the interface are drawn.
public static class Screenshot
{
    static readonly List<string> pending = new();

    /// Asks for a PNG of this frame's screen at that path. Headless there is no picture: an error line says so.
    public static void Capture(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("A screenshot needs a file path"); return; }
        pending.Add(Path.GetFullPath(path));
    }

    /// Paths asked for this frame (the host takes them).
    internal static List<string> Pending => pending;

    /// Writes RGBA pixels (top row first) as a PNG through a temporary file, so a failed write never leaves half a
    /// picture. Returns whether it was written.
    public static bool WritePng(string path, int width, int height, ReadOnlySpan<byte> rgbaTopFirst)
    {
        string? tmp = null;
        try
        {
            var tex = Texture2D.FromPixels(width, height, rgbaTopFirst);
            var bytes = tex.EncodeToPng();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Can't write the screenshot {path}: {e.Message}");
            try { if (tmp is not null && File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            return false;
        }
    }
}
