using System.Globalization;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// A save slot's save file, digest and item database written as one unit, so that a process killed at any
/// moment leaves the slot's old files or its new ones, never a mix. Both new files are first copied beside the
/// slot's ("name.new"); a commit file holding the new save's digest then makes them the slot, at once or, after
/// a kill, when the game starts again. New files without a commit file were never the slot and go.
public static class SlotFiles
{
    /// Suffix of a file copied for the slot and not yet its own.
    public const string StagedSuffix = ".new";
    /// Suffix (after the slot's save path) of the commit file.
    public const string CommitSuffix = ".commit";

    /// Raised after each step of a write with the step's name, for tests that break a write off there.
    internal static Action<string>? StepDone;

    static string SaveOf(int slot) => PlayerSaveManager.GetSavePath(slot) + DataPrefs.JsonSuffix;
    static string CommitOf(int slot) => PlayerSaveManager.GetSavePath(slot) + CommitSuffix;

    /// Copies the running game's save file and item database into the slot as one unit. Answers what failed
    /// ("the save file was not copied", "the item database was not copied"; error lines say how), or none when
    /// the slot holds the new files. Until a write is committed a failure leaves the slot as it was.
    public static string? Write(int slot)
    {
        var failed = Settle(slot);
        if (failed is not null) return failed;
        string save = SaveOf(slot), database = ItemDatabase.GetDatabasePath(slot), running = SaveOf(-1);
        if (!Files.Exists(running))
        {
            Log.Error($"No running game to copy to slot {Name(slot)}: {running}");
            return SaveFailed;
        }
        failed = !Files.Copy(running, save + StagedSuffix) ? SaveFailed : null;
        if (failed is null) Step("save staged");
        if (failed is null && !Files.Copy(ItemDatabase.DatabasePath, database + StagedSuffix)) failed = DatabaseFailed;
        if (failed is null) Step("database staged");
        // The digest of the copy itself, which is what the slot will hold.
        var mark = failed is null ? PlayerSaveManager.MarkOfFile(save + StagedSuffix) : null;
        if (failed is null && (mark is null || !Files.WriteText(CommitOf(slot), mark))) failed = SaveFailed;
        if (failed is not null)
        {
            Discard(slot);
            return failed;
        }
        Step("committed");
        return Settle(slot);
    }

    const string SaveFailed = "the save file was not copied", DatabaseFailed = "the item database was not copied";

    /// Makes a committed write the slot's (again, after a kill) or throws away a write that was never
    /// committed. Answers what could not be put in place (the commit stays, to be finished later), or none.
    public static string? Settle(int slot)
    {
        string commit = CommitOf(slot);
        if (!Files.Exists(commit)) { Discard(slot); return null; }
        string save = SaveOf(slot), database = ItemDatabase.GetDatabasePath(slot);
        var mark = Files.ReadText(commit)?.Trim();
        if (string.IsNullOrEmpty(mark))
        {
            // The commit file is written whole or not at all; an empty one was not written by this game.
            Log.Error($"The commit file of slot {Name(slot)} is empty; its new files are thrown away: {commit}");
            Files.Delete(commit);
            Discard(slot);
            return null;
        }
        Preferences.SetString(PlayerSaveManager.HashPath + save, mark);
        Step("digest recorded");
        if (Files.Exists(save + StagedSuffix) && !Files.Move(save + StagedSuffix, save)) return SaveFailed;
        Step("save in place");
        // A journal left by a write that broke off belongs to the old database.
        if (Files.Exists(database + StagedSuffix) && (!Files.Delete(database + "-journal") || !Files.Move(database + StagedSuffix, database)))
            return DatabaseFailed;
        Step("database in place");
        return Files.Delete(commit) ? null : SaveFailed;
    }

    /// Settles every slot; the game does so when it starts, before anything reads one.
    [RunAtEngineStart]
    public static void SettleAll()
    {
        for (int slot = 0; slot <= PlayerSaveManager.SavesCount; slot++) Settle(slot);
    }

    /// Throws away a write into the slot not yet finished, so a deleted slot stays deleted.
    public static void Forget(int slot)
    {
        Files.Delete(CommitOf(slot));
        Discard(slot);
    }

    static void Discard(int slot)
    {
        Files.Delete(SaveOf(slot) + StagedSuffix);
        Files.Delete(ItemDatabase.GetDatabasePath(slot) + StagedSuffix);
    }

    static void Step(string name) => StepDone?.Invoke(name);

    static string Name(int slot) => slot.ToString(CultureInfo.InvariantCulture);
}
