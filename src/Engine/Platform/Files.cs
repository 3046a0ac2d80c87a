using System.Text;

namespace Fallow.Engine.Platform;

/// The file system as the game sees it: the persistent data folder (saves, settings, preferences, log), the
/// packaged files shipped beside the executable, and whole-file operations on any path.
/// Faults never throw: each failing operation writes one error line and returns false or null.
/// Every write replaces its target atomically (a temporary file beside it, flushed, then one replacing move),
/// so a failed or interrupted write leaves the previous file whole.
public static class Files
{
    /// UTF-8 without a byte-order mark: the encoding of every text file the game writes.
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    static string? persistentFolder;
    static string packagedFolder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// The persistent data folder, without a trailing separator: the host's `--data-dir`, a test's temporary
    /// folder, or the default (`$XDG_DATA_HOME/Fallow`, else `~/.local/share/Fallow`). Created on first use.
    public static string PersistentFolder
    {
        get
        {
            if (persistentFolder is null)
            {
                persistentFolder = DefaultPersistentFolder;
                CreateFolder(persistentFolder);
                RemoveTemporaryFiles(persistentFolder);
            }
            return persistentFolder;
        }
    }

    /// Where the persistent data folder lies when nobody sets one.
    public static string DefaultPersistentFolder
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "Fallow");
        }
    }

    /// Raised after the persistent data folder changes (the preference store reloads from the new one).
    public static event Action? PersistentFolderChanged;

    /// Makes the folder (created when missing) the persistent data folder. Called by the host from `--data-dir`
    /// before the engine starts, and by tests with a temporary folder.
    public static void UsePersistentFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("The data folder needs a path", nameof(folder));
        persistentFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        CreateFolder(persistentFolder);
        RemoveTemporaryFiles(persistentFolder);
        PersistentFolderChanged?.Invoke();
    }

    /// The suffix of the temporary file a write goes to before it replaces its target.
    public const string TemporarySuffix = ".tmp";

    // A write that was interrupted (the process killed between the temporary file and the move) leaves its
    // temporary file behind; nothing writes yet when the data folder is taken into use, so they go then.
    static void RemoveTemporaryFiles(string folder)
    {
        string[] stale;
        try { stale = Directory.GetFiles(folder, "*" + TemporarySuffix, SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can't look for temporary files in {folder}: {e.Message}");
            return;
        }
        foreach (var file in stale) Delete(file);
    }

    /// The full path of a file in the persistent data folder; null (with an error line) when the relative path
    /// would leave the folder.
    public static string? PersistentPath(string relativePath) => Confine(PersistentFolder, relativePath, "data folder");

    // ---- packaged files

    /// The folder of the files shipped with the game (beside the executable by default).
    public static string PackagedFolder => packagedFolder;

    /// Makes another folder the packaged-files folder (tests, tools).
    public static void UsePackagedFolder(string folder)
        => packagedFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// The full path of a packaged file; null (with an error line) when the path would leave the packaged folder.
    public static string? PackagedPath(string relativePath) => Confine(packagedFolder, relativePath, "packaged files");

    /// Whether the packaged file exists.
    public static bool PackagedExists(string relativePath)
    {
        var path = Confine(packagedFolder, relativePath, "packaged files");
        return path is not null && File.Exists(path);
    }

    /// The whole content of a packaged file, or null with an error line.
    public static byte[]? ReadPackagedBytes(string relativePath)
    {
        var path = PackagedPath(relativePath);
        return path is null ? null : ReadBytes(path);
    }

    /// The whole text of a packaged file (UTF-8), or null with an error line.
    public static string? ReadPackagedText(string relativePath)
    {
        var path = PackagedPath(relativePath);
        return path is null ? null : ReadText(path);
    }

    static string? Confine(string folder, string relativePath, string what)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\0'))
        {
            Log.Error($"Refused path outside the {what}: {relativePath}");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(folder, relativePath));
        string root = folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Error($"Refused path outside the {what}: {relativePath}");
            return null;
        }
        return full;
    }

    // ---- queries

    /// Whether a file exists at the path.
    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// Whether a folder exists at the path.
    public static bool FolderExists(string? path) => !string.IsNullOrEmpty(path) && Directory.Exists(path);

    /// The file's last write time in local time, or null with an error line when it can't be read.
    public static DateTime? LastWriteTime(string path)
        => Try(() => File.Exists(path) ? File.GetLastWriteTime(path) : throw new FileNotFoundException("No such file", path), $"Can't read the write time of {path}");

    /// The file's last access time in local time, or null with an error line when it can't be read.
    public static DateTime? LastAccessTime(string path)
        => Try(() => File.Exists(path) ? File.GetLastAccessTime(path) : throw new FileNotFoundException("No such file", path), $"Can't read the access time of {path}");

    /// The files of a folder matching the pattern, sorted by name; empty with an error line when it can't be read.
    public static string[] ListFiles(string folder, string pattern = "*")
    {
        var files = Try(() =>
        {
            var list = Directory.GetFiles(folder, pattern);
            Array.Sort(list, StringComparer.Ordinal);
            return list;
        }, $"Can't list the folder {folder}");
        return files ?? Array.Empty<string>();
    }

    // ---- reading

    /// The whole text of a file (UTF-8, a byte-order mark skipped), or null with an error line.
    public static string? ReadText(string path) => Try(() => File.ReadAllText(path, Utf8), $"Can't read {path}");

    /// ReadText without the error line: false with the failure.
    public static bool TryReadText(string path, out string text, out Exception? failure)
    {
        try { text = File.ReadAllText(path, Utf8); failure = null; return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            text = ""; failure = e; return false;
        }
    }

    /// ReadBytes without the error line: false with the failure, for callers that keep the failure's text.
    public static bool TryReadBytes(string path, out byte[] bytes, out Exception? failure)
    {
        try { bytes = File.ReadAllBytes(path); failure = null; return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            bytes = Array.Empty<byte>(); failure = e; return false;
        }
    }

    /// The lines of a text file, or null with an error line.
    public static string[]? ReadLines(string path) => Try(() => File.ReadAllLines(path, Utf8), $"Can't read {path}");

    /// The whole content of a file, or null with an error line.
    public static byte[]? ReadBytes(string path) => Try(() => File.ReadAllBytes(path), $"Can't read {path}");

    // ---- writing (always atomic)

    /// Writes the text as UTF-8 without a byte-order mark, replacing the file atomically.
    /// False (with an error line, the old file untouched) when it fails; the folder must exist.
    public static bool WriteText(string path, string text)
    {
        if (TryWriteText(path, text, out var failure)) return true;
        Log.Error($"Can't write {path}: {failure!.GetType().Name}: {failure.Message}");
        return false;
    }

    /// Writes the bytes, replacing the file atomically; false with an error line when it fails.
    public static bool WriteBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes, 0, bytes.Length));

    /// Writes whatever the writer puts into the stream as the new content of the file, atomically: the content
    /// goes to a temporary file beside the target, is flushed to the disk, and then replaces the target in one
    /// move. When the writer or the disk fails, the temporary file is removed, the previous file stays whole, an
    /// error line is written and the answer is false.
    public static bool Write(string path, Action<Stream> writer)
    {
        if (TryWrite(path, writer, out var failure)) return true;
        Log.Error($"Can't write {path}: {failure!.GetType().Name}: {failure.Message}");
        return false;
    }

    /// Buffer sizes of the atomic writes (bytes, and characters of a text writer over one): both stay below
    /// the runtime's large-object size.
    internal const int WriteBuffer = 1 << 12, TextBuffer = 1 << 14;

    /// Write without the error line: false with the failure, for callers that word their own line.
    public static bool TryWrite(string path, Action<Stream> writer, out Exception? failure)
    {
        string temp = path + TemporarySuffix;
        try
        {
            // Writers buffer on their own side; buffers under the large-object size keep a save from
            // feeding full collections.
            using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, WriteBuffer))
            {
                writer(s);
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            failure = null;
            return true;
        }
        catch (Exception e)
        {
            failure = e;
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* the write already failed */ }
            return false;
        }
    }

    /// WriteText without the error line: false with the failure.
    public static bool TryWriteText(string path, string text, out Exception? failure) => TryWrite(path, s =>
    {
        using var w = new StreamWriter(s, Utf8, TextBuffer, leaveOpen: true);
        w.Write(text);
    }, out failure);

    /// Appends text (UTF-8) to the end of a file, creating it when missing; for logs and tools, not for saves.
    public static bool AppendText(string path, string text)
        => Try(() => { File.AppendAllText(path, text, Utf8); return true; }, $"Can't append to {path}");

    // ---- copying, moving, deleting

    /// Copies a file over the target atomically (the target is replaced only once the copy is complete).
    public static bool Copy(string from, string to)
    {
        if (!File.Exists(from)) { Log.Error($"Can't copy {from}: no such file"); return false; }
        return Write(to, s =>
        {
            using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            source.CopyTo(s);
        });
    }

    /// Moves a file onto the target path, replacing the target in one move.
    public static bool Move(string from, string to)
        => Try(() => { File.Move(from, to, overwrite: true); return true; }, $"Can't move {from} to {to}");

    /// Deletes the file; true when no file is there afterwards (also when there was none).
    public static bool Delete(string path)
        => Try(() => { if (File.Exists(path)) File.Delete(path); return true; }, $"Can't delete {path}");

    /// Creates the folder and any missing parents; true when it exists afterwards.
    public static bool CreateFolder(string path)
        => Try(() => { Directory.CreateDirectory(path); return true; }, $"Can't create the folder {path}");

    /// Deletes the folder with everything inside it; true when no folder is there afterwards.
    public static bool DeleteFolder(string path)
        => Try(() => { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); return true; }, $"Can't delete the folder {path}");

    static T? Try<T>(Func<T> f, string what)
    {
        try { return f(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error($"{what}: {e.Message}");
            return default;
        }
    }

    static DateTime? Try(Func<DateTime> f, string what)
    {
        try { return f(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{what}: {e.Message}");
            return null;
        }
    }
}
