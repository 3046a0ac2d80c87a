using Fallow.Engine.Platform;

namespace Fallow.Engine.Animation;

/// Loads controllers ("<path>.controller") and clips ("<path>.clip") by resource path relative to
/// assets/Resources, without extension, and keeps each once read. Paths that leave the resource folder are
/// refused with an error line.
public static class AnimationAssets
{
    static readonly Dictionary<string, AnimatorController?> controllers = new();
    static readonly Dictionary<string, AnimationClip?> clips = new();
    static string? root;

    public const string ControllerExtension = ".controller";
    public const string ClipExtension = ".clip";

    /// The folder resource paths start from (assets/Resources of the checkout or of the installed game).
    public static string ResourceRoot
    {
        get => root ??= FindResourceRoot();
        set { root = value; Forget(); }
    }

    /// Reads text of a resource by path and extension, or null when there is none. Replaceable so that the
    /// game's resource registry can serve animation data too.
    public static Func<string, string, string?> ReadText { get; set; } = ReadFromFolder;

    /// Turns an asset path named in animation data (event object arguments, state behaviour values) into the
    /// asset; null when there is none. Set by the resource registry; without one object arguments stay unset.
    public static Func<string, Type, object?>? ObjectResolver { get; set; }

    /// The controller at that resource path, or null (with an error line) when it is missing or unreadable.
    public static AnimatorController? LoadController(string path)
    {
        if (controllers.TryGetValue(path, out var c)) return c;
        var text = ReadText(path, ControllerExtension);
        if (text is null) Log.Error($"Animator controller {path} was not found");
        c = text is null ? null : AnimationJson.ReadController(text, path, LoadClip);
        controllers[path] = c;
        return c;
    }

    /// The clip at that resource path, or null (with an error line).
    public static AnimationClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        var text = ReadText(path, ClipExtension);
        if (text is null) Log.Error($"Animation clip {path} was not found");
        c = text is null ? null : AnimationJson.ReadClipText(text, path);
        clips[path] = c;
        return c;
    }

    /// Forgets every loaded controller and clip (the next load reads the files again).
    public static void Forget() { controllers.Clear(); clips.Clear(); }

    internal static object? ResolveObject(string path, Type type)
    {
        var r = ObjectResolver;
        if (r is null) return null;
        try { return r(path, type); }
        catch (Exception e) { Log.Error($"Asset {path} for animation data could not be loaded: {e.Message}"); return null; }
    }

    static string? ReadFromFolder(string path, string extension)
    {
        var full = Confine(path, extension);
        if (full is null) return null;
        try { return File.Exists(full) ? File.ReadAllText(full) : null; }
        catch (IOException e) { Log.Error($"Resource {path} could not be read: {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Log.Error($"Resource {path} could not be read: {e.Message}"); return null; }
    }

    /// The file of a resource path inside the resource folder, or null (with an error line) when the path leaves it.
    internal static string? Confine(string path, string extension)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')
            || path.Split('/').Any(p => p is ".." or "."))
        {
            Log.Error($"Refused resource path {path}: it must stay inside assets/Resources");
            return null;
        }
        var baseDir = Path.GetFullPath(ResourceRoot);
        var full = Path.GetFullPath(Path.Combine(baseDir, path + extension));
        if (!full.StartsWith(baseDir.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Refused resource path {path}: it must stay inside assets/Resources");
            return null;
        }
        return full;
    }

    static string FindResourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(Path.Combine(dir.FullName, "assets"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
    }
}
