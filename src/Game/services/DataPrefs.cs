using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Fallow.Game.Drelmak;
using System.Text;
using Newtonsoft.Json;

namespace Fallow.Game;

/// Writes and reads the files of the save store: one whole string-keyed table per file, as one line of JSON
/// in which every record object carries its type name (path + ".jss.enc", UTF-8, stored as it is whatever the
/// suffix suggests). The older binary form at the path itself is still read when no JSON file exists.
/// Every failure is logged and turned into nothing written (false) or an absent result.
public static class DataPrefs
{
    /// Suffix of the current form.
    public const string JsonSuffix = ".jss.enc";
    /// Suffix of a leftover earlier form, deleted after each successful read.
    public const string LeftoverSuffix = ".jss";

    /// The types a save file may name: the standard ones and every [StoreRecord] type of the game.
    public static TypeAllowList AllowList { get; } = new TypeAllowList().AllowMarked(typeof(DataPrefs).Assembly);

    static readonly TypeNamedJson Json = new(AllowList, () => ConvertersToUse);

    /// The converters of every write and read: a new relation-set converter each time.
    public static List<JsonConverter> ConvertersToUse => new() { new TargetScript.RelationInfoSerializer() };

    /// Writes the data at path + ".jss.enc", atomically. False, with one error line "Error: " and the
    /// failure, when it can't be written; the previous file is then left as it was. A file there that the
    /// last read could not read whole is first kept aside (KeepAside); when that fails nothing is written.
    public static bool SaveWithVelmoData(string path, object? data)
    {
        if (!KeepAside(path + JsonSuffix)) return false;
        if (Files.TryWrite(path + JsonSuffix, s => Json.Write(s, data), out var failure)) return true;
        Log.Error("Error: " + failure);
        return false;
    }

    // Files whose last read had a fault: an entry refused, or nothing read at all.
    static readonly HashSet<string> unread = new(StringComparer.Ordinal);

    static void Remember(string file, bool whole)
    {
        if (whole) unread.Remove(file);
        else unread.Add(file);
    }

    /// Before the store writes over or deletes a file it could not read whole, the file is moved to
    /// "<name>.unreadable-<UTC time>" beside it, with an error line saying where, so that nothing of it is lost.
    /// True when the file may now be replaced (it was read whole, is gone, or was moved); false, with an error
    /// line, when it could not be moved: it must then be left as it is.
    public static bool KeepAside(string file)
    {
        if (!unread.Contains(file)) return true;
        if (!Files.Exists(file)) { unread.Remove(file); return true; }
        string aside = AsidePath(file);
        if (!Files.Move(file, aside))
        {
            Log.Error($"The save file {file} could not be read whole and can't be kept aside: it is not written over");
            return false;
        }
        unread.Remove(file);
        Log.Error($"The save file {file} could not be read whole: it is kept as {aside}");
        return true;
    }

    /// A free name beside the file for keeping it aside: "<name>.unreadable-<UTC time>", with "-2", "-3"... after
    /// it when that is taken.
    public static string AsidePath(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = file + ".unreadable-" + stamp;
        for (int n = 2; Files.Exists(aside); n++) aside = file + ".unreadable-" + stamp + "-" + n;
        return aside;
    }

    /// Reads the current form, else the older form; absent when neither exists (nothing logged) or when the
    /// file can't be read (one error line). A table is read entry by entry: a refused type or a broken entry
    /// is one error line and the rest still loads. `containers` names the entries that are tables of the store
    /// (the settings table), read entry by entry like the file's own table.
    public static T? LoadWithVelmoData<T>(string path, IReadOnlyCollection<string>? containers = null) where T : class
    {
        string current = path + JsonSuffix;
        if (Files.Exists(current))
        {
            try
            {
                if (!Files.TryReadText(current, out string text, out var readFailure)) throw readFailure!;
                T? result;
                if (typeof(T).IsAssignableFrom(typeof(Dictionary<string, object?>)))
                {
                    var faults = new List<string>();
                    result = (T)(object)Json.ReadTable(text, faults, containers);
                    foreach (var fault in faults) Log.Error($"Error while loading save: {current}: {fault}");
                    Remember(current, faults.Count == 0);
                }
                else
                {
                    result = Json.Read<T>(text);
                    Remember(current, true);
                }
                Files.Delete(path + LeftoverSuffix);
                return result;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever the reader throws, the store must start with an error line, not with an exception.
                Log.Error($"Error while loading save: {current}: {e}");
                Remember(current, false);
                return null;
            }
        }
        return Load<T>(path);
    }

    /// Writes the data in the older binary form at the path (atomically; created when missing). Only what the
    /// older form's reader builds again can be written (LegacySaveWriter); anything else, and a failed write,
    /// is raised to the caller, and the previous file stays whole.
    public static void Save(string path, object data) => Save<object>(path, data, null);

    /// Save with one more replacement handler beside the standard three.
    public static void Save<T>(string path, T data, ILegacySurrogate? surrogate) where T : class
    {
        var bytes = LegacySaveWriter.Write(data, AllowList, Surrogates(surrogate));
        if (!Files.TryWrite(path, s => s.Write(bytes), out var failure))
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure!).Throw();
    }

    static List<ILegacySurrogate> Surrogates(ILegacySurrogate? extra)
    {
        var surrogates = new List<ILegacySurrogate> { new SurrogateVector3(), new SurrogateVector2(), new SurrogateQuaternion() };
        if (extra is not null) surrogates.Insert(0, extra);
        return surrogates;
    }

    /// Reads the older binary form from the path; absent when the file doesn't exist.
    public static T? Load<T>(string path) where T : class => Load<T>(path, (ILegacySurrogate?)null);

    /// Reads the older binary form with one more replacement handler beside the standard three.
    public static T? Load<T>(string path, ILegacySurrogate? surrogate) where T : class
    {
        if (!Files.Exists(path)) return null;
        var bytes = Files.ReadBytes(path);   // a file that can't be opened is one error line
        if (bytes is null) { Remember(path, false); return null; }
        using var s = new MemoryStream(bytes, writable: false);
        var result = ReadBinary<T>(s, surrogate, path, out bool whole);
        Remember(path, whole);
        return result;
    }

    /// Reads the older binary form from the bytes of a packaged text asset.
    public static T? Load<T>(byte[] asset) where T : class
    {
        using var s = new MemoryStream(asset, writable: false);
        return ReadBinary<T>(s, null, "asset", out _);
    }

    static T? ReadBinary<T>(Stream s, ILegacySurrogate? extra, string source, out bool whole) where T : class
    {
        whole = false;
        var surrogates = Surrogates(extra);
        var faults = new List<string>();
        object? graph;
        try
        {
            graph = LegacySaveReader.Read(s, AllowList, surrogates, faults);
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or NotSupportedException
                                  or EndOfStreamException or InvalidDataException or DecoderFallbackException or OverflowException)
        {
            // A malformed file: its inner cause says more than the wrapper.
            Log.Error($"{source}: {e.InnerException ?? e}");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Error: {source}: {e}");
            return null;
        }
        foreach (var fault in faults) Log.Error($"Error while loading save: {source}: {fault}");
        whole = faults.Count == 0;
        if (graph is null) return null;
        if (graph is T t) return t;
        whole = false;
        Log.Error($"Error: {source}: it holds a {graph.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}
