using System.Collections;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// The owner of the item database files. When it starts it prepares them from the packed database shipped with
/// the game: the default database (the catalogue copy, only ever read), and the running game's database, which
/// receives every write and is copied to and from the save slots. Every loader of items or saved state waits
/// for Ready; a preparation that failed still ends with Ready, with Failed and its text set.
public class ItemDatabase : Singleton<ItemDatabase>
{
    /// Folder of the running game's database and the slot databases.
    public const string saveFolder = SaveInfo.Folder;
    /// Folder of the default database.
    public const string dataFolder = SaveInfo.DataFolder;
    /// File name of the default database, before ".db".
    public const string dataName = SaveInfo.DataName;
    /// Database name used when a slot's save name is empty.
    public const string defaultSaveName = "autoSave";
    /// The packed database beside the executable.
    public const string PackedName = "Data.db";

    const string Extension = ".db";
    static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    /// False from the moment the database starts preparing its files until they are prepared (or failed).
    public bool Ready { get; internal set; }

    /// Ends once the item database of the loaded scenes is ready, tested at once and then at the end of every
    /// frame. Without one there is nothing to wait for: it ends at once with the information line given.
    public static IEnumerator WaitUntilReady(string withoutDatabase)
    {
        while (true)
        {
            var items = Instance;
            if (items == null)
            {
                Log.Info(withoutDatabase);
                yield break;
            }
            if (items!.Ready) yield break;
            yield return Wait.EndOfFrame;
        }
    }
    /// Whether the last preparation failed; the files then stay as they were, or as far as it got.
    public bool Failed { get; private set; }
    /// What failed, for the loaders to show; empty when nothing did.
    public string FailureText { get; private set; } = "";
    /// Whether the last preparation found the running game's database damaged, kept it aside and made it again
    /// from the packed catalogue. What it held is lost, but the files are fit to read (Failed is set all the same).
    public bool Rebuilt { get; private set; }
    /// Whether the loaders may read the files: the preparation succeeded, or it rebuilt a damaged database.
    public bool FilesReadable => !Failed || Rebuilt;
    /// What the player is told of a failed preparation; empty when nothing failed.
    public string Notice => !Failed ? "" : Rebuilt ? RebuiltNotice : FailedNotice;

    public const string RebuiltNotice = "The saved items could not be read: the item database was rebuilt";
    public const string FailedNotice = "The item database could not be prepared: items may be missing";

    // The notice of a failed preparation waits here for a HUD to show it when none is up yet.
    static string pendingNotice = "";

    // ---- paths and connections

    /// The database file of a slot (-1 the running game's), in the saves folder.
    public static string GetDatabasePath(int slot)
    {
        string name = ApplicationManager.GetSaveName(slot);
        if (string.IsNullOrEmpty(name)) name = defaultSaveName;
        return Files.PersistentFolder + "/" + saveFolder + "/" + name + Extension;
    }

    /// The running game's database file.
    public static string DatabasePath => GetDatabasePath(-1);
    /// The default database file.
    public static string DefaultDatabasePath => Files.PersistentFolder + "/" + dataFolder + "/" + dataName + Extension;
    /// The slot-0 database file.
    public static string AutosaveDatabasePath => Files.PersistentFolder + "/" + saveFolder + "/" + SaveInfo.DefaultName + Extension;
    /// The packed database shipped beside the executable.
    public static string DefaultDBPath => Files.PackagedFolder + "/" + PackedName;

    /// Opens the running game's database for reading and writing; a missing file is an error, never a new one.
    public static string ConnectionString => ConnectionTo(DatabasePath, SqliteOpenMode.ReadWrite);
    /// Opens the default database for reading only.
    public static string DefaultConnectionString => ConnectionTo(DefaultDatabasePath, SqliteOpenMode.ReadOnly);

    /// A connection to an existing database file, not pooled, so the file is free as soon as a call ends.
    public static string ConnectionTo(string path, SqliteOpenMode mode)
        => new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    // ---- checks

    /// Why the slot's database can't be resumed (missing, or damaged: it does not open or its tables don't
    /// answer); none when it can.
    public static string? SlotDatabaseFault(int slot)
    {
        string path = GetDatabasePath(slot);
        if (!Files.Exists(path)) return "it has no item database";
        // Read only: the slot file is never changed by looking at it.
        var damage = SQLite.CheckFile(ConnectionTo(path, SqliteOpenMode.ReadOnly));
        return damage is null ? null : "its item database is damaged: " + damage;
    }

    // ---- copies for the save slots

    /// Copies the running game's database to the slot's (forward) or the slot's back over the running game's.
    /// The target is replaced only once the copy is complete; false (with an error line) when the copy failed,
    /// for example without a source.
    public static bool CloneDatabase(int slot, bool forward)
    {
        string from = forward ? DatabasePath : GetDatabasePath(slot);
        string to = forward ? GetDatabasePath(slot) : DatabasePath;
        if (!Files.CreateFolder(Path.GetDirectoryName(to)!)) return false;
        if (!Files.Copy(from, to)) return false;
        // A journal left by a write that broke off belongs to the old file and must not be applied to the copy.
        return Files.Delete(to + "-journal");
    }

    /// Deletes the slot's database file when there is one; false when it could not be deleted.
    public static bool DeleteSave(int slot) => Files.Delete(GetDatabasePath(slot));

    /// Deletes the running game's database; a notice about it not yet shown goes with it.
    public static bool ClearTemp()
    {
        pendingNotice = "";
        return DeleteSave(-1);
    }

    /// Deletes the slot-0 database.
    public static bool ClearAutosave() => Files.Delete(AutosaveDatabasePath);

    /// Deletes the running game's database (as ClearTemp).
    public static bool ClearTempDatabase() => Files.Delete(DatabasePath);

    // ---- digests

    /// The MD5 digest of a file's bytes; none (with a warning) when it can't be read.
    public byte[]? GetMD5(string path)
    {
        if (Files.TryReadBytes(path, out var bytes, out var failure)) return Md5.Of(bytes);
        Log.Warning($"Can't read {path} for its digest: {failure!.Message}");
        return null;
    }

    /// The MD5 digest of the bytes.
    public byte[] GetMD5(byte[] file) => Md5.Of(file);

    /// Whether both files give a digest and the digests are equal.
    public bool SameDbFile(string pathFrom, string pathTo)
    {
        var a = GetMD5(pathFrom);
        var b = GetMD5(pathTo);
        return a is not null && b is not null && a.AsSpan().SequenceEqual(b);
    }

    /// Starts the digests' library, which its first use loads: a host with a loading time to spend calls it, so
    /// that the preparation in the first frame of play does not wait for it.
    public static void StartDigests() => Md5.Of(ReadOnlySpan<byte>.Empty);

    /// Deletes the default database, so the next start writes it again.
    public void DeletePresistent() => Files.Delete(DefaultDatabasePath);

    // ---- preparation

    protected override void OnStart() => StartRoutine(Prepare());

    [RunAtEngineStart]
    static void ForgetNotice() => pendingNotice = "";

    IEnumerator Prepare()
    {
        Ready = false;
        yield return WriteDatabase();
        Ready = true;
        Log.Info(Failed ? "Item database Ready, with a failure: " + FailureText : "Item database Ready");
    }

    /// Shows the notice of a failed preparation once, on the HUD that is up when it ends or on the next one.
    public static void ShowPendingNotice(UIManager ui)
    {
        if (pendingNotice.Length == 0) return;
        ui.ShowText(pendingNotice);
        pendingNotice = "";
    }

    /// Runs the preparation again and waits for it, leaving Ready as it is.
    public IEnumerator RewriteDatabase()
    {
        yield return WriteDatabase();
    }

    /// Prepares the files from the packed database. Unchanged files are left alone, so a start with an unchanged
    /// package and a running game writes nothing. A changed catalogue replaces the default database and
    /// refreshes the running game's items by name; a missing running game's database is made from the packed
    /// one, emptied of holder contents and pickups. Failures are error lines and set Failed.
    public IEnumerator WriteDatabase()
    {
        Failed = false;
        Rebuilt = false;
        FailureText = "";
        pendingNotice = "";
        string packed = DefaultDBPath;
        bool read = Files.TryReadBytes(packed, out var bytes, out var failure);
        unprepared = new PackedRead(packed, read, bytes, failure);
        preparedWhileLoading = false;
        yield return null;   // the read counts as complete in the next frame, as a read from a package would
        PrepareFromRead();
        yield return Wait.EndOfFrame;
    }

    // The packed database read by a preparation under way, until its files are prepared from it.
    sealed record PackedRead(string Path, bool Read, byte[] Bytes, Exception? Failure);
    PackedRead? unprepared;

    /// Prepares the files now, from the packed database the preparation under way has read, for a host with a
    /// loading time to spend: the level's pickups can then be placed while it loads, and the catalogue read. The
    /// preparation still ends where it would, with Ready at the end of the first frame of play, so whatever waits
    /// for Ready resumes in the frame it always did. True when the catalogue may be read; false without a
    /// database, or before its preparation has begun.
    public static bool PrepareWhileLoading()
    {
        var database = Instance;
        if (database == null) return false;
        if (database!.unprepared is not null)
        {
            database.PrepareFromRead();
            database.preparedWhileLoading = true;
        }
        return database.CatalogueReadable;
    }

    bool preparedWhileLoading;

    /// Whether the catalogue may be read: the database is Ready, or its files were prepared while the scene
    /// loaded (PrepareWhileLoading).
    public bool CatalogueReadable => Ready || preparedWhileLoading;

    void PrepareFromRead()
    {
        if (unprepared is not { } from) return;
        unprepared = null;
        if (!from.Read) Fail($"Can't read the packed item database {from.Path}: {from.Failure!.Message}");
        else if (!from.Bytes.AsSpan().StartsWith(SqliteMagic)) Fail($"The packed item database {from.Path} is not a database file");
        else
        {
            // Whatever goes wrong, the preparation ends (and Ready follows): a fault is a failure, not a hang.
            try { PrepareFiles(from.Bytes); }
            catch (Exception e) { Fail("The item database was not prepared: " + e); }
        }
        pendingNotice = Notice;
        var ui = UIManager.Instance;
        if (ui != null) ShowPendingNotice(ui!);
    }

    void PrepareFiles(byte[] packed)
    {
        string defaultPath = DefaultDatabasePath;
        if (!Files.Exists(defaultPath))
        {
            // A first start, or a lost catalogue: both files begin again from the packed one.
            if (WriteDefault(packed)) MakeRunningDatabase(packed);
            return;
        }
        var current = GetMD5(defaultPath);
        bool changed = current is null || !current.AsSpan().SequenceEqual(GetMD5(packed));
        if (changed && !WriteDefault(packed)) return;
        if (!Files.Exists(DatabasePath))
        {
            MakeRunningDatabase(packed);
            return;
        }
        // The running game's database is checked, not trusted: a damaged one would empty the inventory and the
        // levels, and the next save would copy it into a slot.
        var damage = SQLite.CheckFile(ConnectionString);
        if (damage is not null) RebuildRunningDatabase(packed, damage);
        else if (changed && !SQLite.Instance.UpdateSave()) Fail("The running game's items were not refreshed from the new catalogue");
    }

    // Keeps the damaged file aside (never deleted, so it can still be looked at) and makes a new one from the
    // packed catalogue; the game goes on from the catalogue's holder contents and pickups.
    void RebuildRunningDatabase(byte[] packed, string damage)
    {
        string path = DatabasePath;
        string aside = DataPrefs.AsidePath(path);
        if (!Files.Move(path, aside))
        {
            Fail($"The running game's item database {path} is damaged ({damage}) and could not be kept aside");
            return;
        }
        // A journal beside it belongs to the damaged file.
        if (Files.Exists(path + "-journal")) Files.Move(path + "-journal", aside + "-journal");
        if (!MakeRunningDatabase(packed)) return;
        Rebuilt = true;
        Fail($"The running game's item database was damaged ({damage}): kept aside as {aside} and rebuilt from the packed catalogue");
    }

    bool WriteDefault(byte[] packed)
    {
        string path = DefaultDatabasePath;
        if (Files.CreateFolder(Path.GetDirectoryName(path)!) && Files.WriteBytes(path, packed)) return true;
        Fail("Can't write the item catalogue " + path);
        return false;
    }

    // The packed bytes emptied of holder contents and pickups, made beside the running game's database and moved
    // over it only when complete, so a failure leaves the previous file whole.
    bool MakeRunningDatabase(byte[] packed)
    {
        string path = DatabasePath;
        string fresh = path + ".new";
        bool made = Files.CreateFolder(Path.GetDirectoryName(path)!)
            && Files.WriteBytes(fresh, packed)
            && SQLite.Instance.ClearSavedData(ConnectionTo(fresh, SqliteOpenMode.ReadWrite))
            && Files.Delete(path + "-journal")
            && Files.Move(fresh, path);
        if (made) return true;
        Files.Delete(fresh);
        Fail("Can't make the running game's item database " + path);
        return false;
    }

    void Fail(string text)
    {
        Log.Error(text);
        Failed = true;
        FailureText = FailureText.Length == 0 ? text : FailureText + "\n" + text;
    }
}
