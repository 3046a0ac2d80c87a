/*
 * Checks the packer that turns SQL text into a database file, both through its methods and through
 * its entry point. Packing must give the same bytes each time, and a fault must come back as a
 * message in the form file(line,column) while the target keeps its old content. Each test works in
 * a temporary folder of its own and deletes it at the end.
 */
using Fallow.Engine.Resources;
using Fallow.Tools.DataPack;

namespace Fallow.Game.Tests.items;

/// The build step that packs assets/Data.sql into the shipped Data.db.
public class DataPackTests
{
    [Fact]
    public void The_same_source_always_gives_the_same_bytes_which_are_those_shipped()
    {
        string folder = Directory.CreateTempSubdirectory("fallow-pack-").FullName;
        try
        {
            string source = Path.Combine(Assets.Root, "Data.sql");
            Assert.Null(DataPacker.PackFile(source, Path.Combine(folder, "a.db")));
            Assert.Null(DataPacker.PackFile(source, Path.Combine(folder, "b.db")));

            string md5 = ItemData.Md5Of(Path.Combine(folder, "a.db"));
            Assert.Equal(md5, ItemData.Md5Of(Path.Combine(folder, "b.db")));
            // Data.db beside the test binaries is the shipped one. This fails when it was packed
            // from another Data.sql, or when anything that varies between runs gets into the
            // bytes.
            Assert.Equal(md5, ItemData.Md5Of(Path.Combine(AppContext.BaseDirectory, "Data.db")));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_faulty_statement_names_its_line_and_leaves_the_target_as_it_was()
    {
        string folder = Directory.CreateTempSubdirectory("fallow-pack-").FullName;
        try
        {
            string target = Path.Combine(folder, "Data.db");
            // Plain text is enough as the old target: if it is still there afterwards, the failed
            // pack did not replace the file.
            File.WriteAllText(target, "previous");
            const string sql = "CREATE TABLE \"T\" (\"A\" TEXT);\n"
                + "-- a comment; with a semicolon\n"
                + "INSERT INTO \"T\" VALUES ('a;b'), ('it''s');\n"
                + "/* another; */ INSERT INTO \"T\" VALUES ('x');\n"
                + "  INSERT INTO \"Nowhere\" VALUES (1);\n";

            var fault = DataPacker.Pack(sql, "Data.sql", target);

            Assert.StartsWith("Data.sql(5,3): error DATA1:", fault);
            Assert.Contains("no such table: Nowhere", fault);
            Assert.Equal("previous", File.ReadAllText(target));
            Assert.Equal(new[] { 1, 3, 4, 5 }, DataPacker.Split(sql).Select(s => s.Line));
            // A source that does not exist ends the program with exit code 1, so the build can
            // notice it.
            Assert.Equal(1, Program(Path.Combine(folder, "missing.sql"), target));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// 4294967296 is 2 to the power of 32, -2147483649 is one below the smallest 32-bit integer,
    /// and 1e39 is above the largest 32-bit real, about 3.4e38. SQLite itself stores all three
    /// without complaint.
    /// </summary>
    [Theory]
    [InlineData("1, 4294967296, 0.5", "the row 1 of T holds 4294967296 in Count, outside the range of a 32-bit integer")]
    [InlineData("-2147483649, 1, 0.5", "the row -2147483649 of T holds -2147483649 in Id, outside the range of a 32-bit integer")]
    [InlineData("1, 1, 1e39", "the row 1 of T holds 1E+39 in Weight, outside the range of a 32-bit real")]
    public void A_row_with_a_number_the_game_cannot_read_names_its_line_and_leaves_the_target_as_it_was(string values, string says)
    {
        string folder = Directory.CreateTempSubdirectory("fallow-pack-").FullName;
        try
        {
            string target = Path.Combine(folder, "Data.db");
            File.WriteAllText(target, "previous");
            string sql = "CREATE TABLE \"T\" (\"Id\" INTEGER PRIMARY KEY, \"Count\" INTEGER, \"Weight\" REAL, \"Name\" TEXT);\n"
                + "INSERT INTO \"T\" VALUES (2, 2147483647, 3.4e38, '4294967296');\n"
                + $"INSERT INTO \"T\" VALUES ({values}, 'x');\n";

            Assert.Equal($"Data.sql(3,1): error DATA3: {says}", DataPacker.Pack(sql, "Data.sql", target));
            Assert.Equal("previous", File.ReadAllText(target));
        }
        finally { Directory.Delete(folder, true); }
    }

    // The packer's entry point, as the build runs it.
    static int Program(params string[] args)
        => (int)typeof(DataPacker).Assembly.EntryPoint!.Invoke(null, new object[] { args })!;
}
