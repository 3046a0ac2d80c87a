namespace Fallow.Engine.Platform;

public enum LogLevel { Information, Warning, Error }

/// The game's log: information, warning and error lines to the console and, once a file is set, to the log file.
/// Tests read the lines back through Lines; nothing here ever throws.
public static class Log
{
    static readonly object Gate = new();
    static readonly List<(LogLevel Level, string Text)> recent = new();
    static StreamWriter? file;

    /// Echo to the console; off in tests that expect many error lines.
    public static bool ToConsole { get; set; } = true;

    /// Raised for every line written, after it is stored.
    public static event Action<LogLevel, string>? Written;

    /// Lines written since the last Clear, oldest first (kept up to 10,000).
    public static IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (Gate) return recent.ToArray(); } }

    public static void Info(string text) => Write(LogLevel.Information, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// Writes one line at the given level.
    public static void Write(LogLevel level, string text)
    {
        Action<LogLevel, string>? written;
        lock (Gate)
        {
            if (recent.Count >= 10_000) recent.RemoveRange(0, 1_000);
            recent.Add((level, text));
            string line = $"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {text}";
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            try { file?.WriteLine(line); } catch (IOException) { file = null; }
            written = Written;
        }
        written?.Invoke(level, text);
    }

    /// Name of the game's log file in the persistent data folder; the run before keeps its log as PreviousFileName.
    public const string DataFolderFileName = "log.txt";
    public const string PreviousFileName = "log.previous.txt";

    /// The log file being written, or null.
    public static string? FilePath { get; private set; }

    /// Starts appending to a log file (the data folder's log); a file that can't be opened is reported once.
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
                FilePath = null;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Files.Utf8) { AutoFlush = true };
                FilePath = Path.GetFullPath(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Can't open log file {path}: {e.Message}");
            }
        }
    }

    /// Starts a fresh log file in the persistent data folder for this run, keeping the last run's beside it, so
    /// the log never grows without end.
    public static void OpenDataFolderFile()
    {
        string folder = Files.PersistentFolder;
        string path = Path.Combine(folder, DataFolderFileName);
        lock (Gate)
        {
            if (file is not null && FilePath == path) return;
            file?.Dispose();
            file = null;
            try { if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Can't keep the last log: {e.Message}"); }
        }
        OpenFile(path);
    }

    public static void CloseFile() { lock (Gate) { file?.Dispose(); file = null; FilePath = null; } }

    public static void Clear() { lock (Gate) recent.Clear(); }

    /// Number of error lines since the last Clear.
    public static int ErrorCount { get { lock (Gate) return recent.Count(l => l.Level == LogLevel.Error); } }

    static string Tag(LogLevel level) => level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
}
