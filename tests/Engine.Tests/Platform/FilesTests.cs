/*
 * Checks how Files writes, reads, copies, moves and deletes, and which folders it uses for saved
 * and packaged data. Failures are expected as false or null plus a logged error, not as an
 * exception that reaches the caller. Most tests work in a TempDataFolder of their own and count
 * log entries exactly, so they need a log that is empty when they begin. The environment variable
 * and the packaged folder are shared by the whole process, so the tests that change them put the
 * old value back in a finally block.
 */
using System.Text;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Tests.Platform;

public class FilesTests
{
    [Fact]
    public void An_interrupted_write_leaves_the_old_file_whole_and_reports_failure()
    {
        using var data = new TempDataFolder();
        string path = data.File("save.json");
        Assert.True(Files.WriteText(path, "the old save"));

        // The callback fails after part of the content has gone out, which is the moment when
        // writing straight into the target would already have ruined the old save.
        bool ok = Files.Write(path, s =>
        {
            s.Write(Encoding.UTF8.GetBytes("half of the new sa"));
            throw new IOException("disk pulled out");
        });

        Assert.False(ok);
        Assert.Equal("the old save", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        // The exception is swallowed by Write, so its message has to survive in the log.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("disk pulled out"));
    }

    [Fact]
    public void Writing_into_a_missing_folder_fails_and_leaves_nothing()
    {
        using var data = new TempDataFolder();
        string path = Path.Combine(data.Path, "no such folder", "file.txt");
        Assert.False(Files.WriteText(path, "x"));
        // The parent folder must not be created as a side effect of the failed write.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Text_is_utf8_without_a_byte_order_mark()
    {
        using var data = new TempDataFolder();
        string path = data.File("t.txt");
        Files.WriteText(path, "Здоровье");
        var bytes = File.ReadAllBytes(path);
        // A byte order mark would start with 0xEF; the first letter here starts with 0xD0.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("Здоровье", Files.ReadText(path));
        // WriteText adds no line end, so the appended text brings its own. A mark written by the
        // append would end up in the first line and break the comparison.
        Assert.True(Files.AppendText(path, "\nвода"));
        Assert.Equal(new[] { "Здоровье", "вода" }, Files.ReadLines(path));
    }

    [Fact]
    public void Copy_replaces_the_target_and_a_missing_source_is_an_error()
    {
        using var data = new TempDataFolder();
        string a = data.File("a.bin"), b = data.File("b.bin");
        Files.WriteBytes(a, new byte[] { 1, 2, 3 });
        Files.WriteBytes(b, new byte[] { 9 });
        Assert.True(Files.Copy(a, b));
        Assert.Equal(new byte[] { 1, 2, 3 }, Files.ReadBytes(b));

        Assert.False(Files.Copy(data.File("none"), b));
        Assert.Equal(new byte[] { 1, 2, 3 }, Files.ReadBytes(b));
        // One error in all, so the successful copy and writes must log none.
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Folders_delete_with_their_content_and_times_read_back()
    {
        using var data = new TempDataFolder();
        string folder = Path.Combine(data.Path, "autosave", "deep");
        // Neither autosave nor deep exists yet: one call has to create both levels.
        Assert.True(Files.CreateFolder(folder));
        Files.WriteText(Path.Combine(folder, "f.txt"), "x");
        var written = Files.LastWriteTime(Path.Combine(folder, "f.txt"));
        Assert.NotNull(written);
        Assert.InRange(written!.Value, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        Assert.NotNull(Files.LastAccessTime(Path.Combine(folder, "f.txt")));

        Assert.True(Files.DeleteFolder(Path.Combine(data.Path, "autosave")));
        Assert.False(Files.FolderExists(folder));
        Assert.True(Files.Delete(Path.Combine(folder, "f.txt")));   // already gone: still true
        // The plain File call would answer with a date in 1601 for a missing file; here it must be
        // null.
        Assert.Null(Files.LastWriteTime(Path.Combine(folder, "f.txt")));
    }

    [Fact]
    public void Failed_reads_deletes_and_folder_creations_are_logged_and_answer_no()
    {
        using var data = new TempDataFolder();
        Assert.Null(Files.ReadText(data.File("missing.txt")));
        Assert.Null(Files.ReadBytes(data.Path));                     // a folder is no file
        // Hands the exception to the caller instead of logging it, so it adds nothing to the error
        // count below.
        Assert.False(Files.TryReadText(data.File("missing.txt"), out _, out var failure));
        Assert.IsType<FileNotFoundException>(failure);
        Assert.False(Files.Delete("/proc/version"));                 // exists, and no one may delete it
        File.WriteAllText(data.File("taken"), "a file where the folder should go");
        Assert.False(Files.CreateFolder(Path.Combine(data.File("taken"), "sub")));
        // The four are ReadText, ReadBytes, Delete and CreateFolder, in that order, which puts the
        // failed delete at index 2.
        Assert.Equal(4, Log.ErrorCount);
        Assert.All(Log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains("/proc/version", Log.Lines[2].Text);
    }

    [Fact]
    public void Move_replaces_the_target_and_a_missing_source_is_an_error()
    {
        using var data = new TempDataFolder();
        string a = data.File("a.txt"), b = data.File("b.txt");
        File.WriteAllText(a, "new");
        File.WriteAllText(b, "old");
        Assert.True(Files.Move(a, b));
        Assert.False(File.Exists(a));
        Assert.Equal("new", File.ReadAllText(b));

        // The first move took the source away, so the same call now has nothing to move and must
        // leave the target alone.
        Assert.False(Files.Move(a, b));
        Assert.Equal("new", File.ReadAllText(b));
        Assert.Contains(a, Assert.Single(Log.Lines).Text);
    }

    [Fact]
    public void The_default_data_folder_follows_an_absolute_xdg_data_home()
    {
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Fallow");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            // The property has to follow the variable at each read; a value cached on first use
            // would fail the asserts below.
            Assert.Equal("/srv/data/Fallow", Files.DefaultPersistentFolder);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");   // not absolute: ignored
            Assert.Equal(home, Files.DefaultPersistentFolder);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(home, Files.DefaultPersistentFolder);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }

    [Fact]
    public void Temporary_files_left_by_an_interrupted_write_go_when_the_data_folder_is_taken_into_use()
    {
        using var data = new TempDataFolder();
        Directory.CreateDirectory(data.File("autosave"));
        File.WriteAllText(data.File("autosave/temp.bytes.jss.enc.tmp"), "half a save");
        File.WriteAllText(data.File("preferences.json.tmp"), "{");
        File.WriteAllText(data.File("autosave/notes.txt"), "mine");

        // One leftover lies in a subfolder, so the sweep has to go below the top level, and it may
        // take only the .tmp files.
        Files.UsePersistentFolder(data.Path);   // what the host does when it starts

        Assert.False(File.Exists(data.File("autosave/temp.bytes.jss.enc.tmp")));
        Assert.False(File.Exists(data.File("preferences.json.tmp")));
        Assert.True(File.Exists(data.File("autosave/notes.txt")));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Packaged_paths_stay_inside_the_packaged_folder(string relative)
    {
        // No TempDataFolder is made here, so errors of earlier tests are cleared by hand.
        Log.Clear();
        Assert.Null(Files.PackagedPath(relative));
        Assert.Null(Files.ReadPackagedBytes(relative));
        // Two calls are refused above, and the test leaves open whether both of them log.
        Assert.True(Log.ErrorCount >= 1);
    }

    [Fact]
    public void Packaged_files_are_read_from_the_packaged_folder()
    {
        using var data = new TempDataFolder();
        string old = Files.PackagedFolder;
        try
        {
            Files.UsePackagedFolder(data.Path);
            File.WriteAllText(data.File("Data.db"), "packed");
            Assert.True(Files.PackagedExists("Data.db"));
            Assert.Equal("packed", Files.ReadPackagedText("Data.db"));
            // Dots alone are no reason to refuse: the path is resolved first, even though sub does
            // not exist, and it ends inside the folder.
            Assert.Equal(data.File("Data.db"), Files.PackagedPath("sub/../Data.db"));
        }
        finally { Files.UsePackagedFolder(old); }
    }
}
