using Microsoft.Data.Sqlite;

namespace Fallow.Tools.DataPack;

/// Turns SQL text into a new SQLite file. The same text always gives the same bytes, so an unchanged
/// catalogue never looks like an update to the game.
public static class DataPacker
{
    /// One statement of the source and the place it starts.
    public readonly record struct Statement(string Text, int Line, int Column);

    /// Packs the source file into the target; null on success, else the fault in the compiler's form
    /// ("file(line,column): error DATA1: text"). On a fault the target is left as it was.
    public static string? PackFile(string sourcePath, string targetPath)
    {
        string text;
        try { text = File.ReadAllText(sourcePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{sourcePath}: error DATA2: can't read the source: {e.Message}";
        }
        return Pack(text, sourcePath, targetPath);
    }

    /// Runs every statement of the text, in order and in one transaction, into a fresh file that then replaces
    /// the target in one move.
    public static string? Pack(string sql, string sourceName, string targetPath)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(targetPath))!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, Path.GetFileName(targetPath) + ".packing");
        File.Delete(temp);
        string? fault = null;
        var connectionString = new SqliteConnectionStringBuilder { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        using (var connection = new SqliteConnection(connectionString))
        {
            connection.Open();
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            foreach (var statement in Split(sql))
            {
                command.CommandText = statement.Text;
                try
                {
                    if (command.ExecuteNonQuery() > 0 && OutOfRange(command) is { } cell)
                        fault = $"{sourceName}({statement.Line},{statement.Column}): error DATA3: {cell}";
                }
                catch (SqliteException e)
                {
                    fault = $"{sourceName}({statement.Line},{statement.Column}): error DATA1: {e.Message.Replace("SQLite Error", "SQL error")}";
                }
                if (fault is not null) break;
            }
            if (fault is null) transaction.Commit();
        }
        if (fault is not null)
        {
            File.Delete(temp);
            return fault;
        }
        File.Move(temp, targetPath, overwrite: true);
        return null;
    }

    /// The first cell of the file that the game could not read: a number in an integer column outside the 32-bit
    /// range, or in a real column outside the range of a 32-bit real (the game reads them so). None when all fit.
    /// Checked after every statement that wrote rows, so the fault names the statement that made it.
    static string? OutOfRange(SqliteCommand command)
    {
        var columns = new List<(string Table, string Column, bool Integer)>();
        command.CommandText = "SELECT m.\"name\", p.\"name\", upper(p.\"type\") FROM \"sqlite_schema\" AS m, pragma_table_info(m.\"name\") AS p "
            + "WHERE m.\"type\" = 'table' AND m.\"name\" NOT LIKE 'sqlite_%' ORDER BY m.\"name\", p.\"cid\"";
        using (var reader = command.ExecuteReader())
            while (reader.Read())
            {
                string type = reader.GetString(2);
                // The declared type's affinity, as the database itself decides it.
                if (type.Contains("INT")) columns.Add((reader.GetString(0), reader.GetString(1), true));
                else if (!type.Contains("CHAR") && !type.Contains("CLOB") && !type.Contains("TEXT") && !type.Contains("BLOB")
                         && (type.Contains("REAL") || type.Contains("FLOA") || type.Contains("DOUB")))
                    columns.Add((reader.GetString(0), reader.GetString(1), false));
            }
        foreach (var (table, column, integer) in columns)
        {
            string name = "\"" + column.Replace("\"", "\"\"") + "\"";
            string outside = integer ? $"{name} NOT BETWEEN -2147483648 AND 2147483647" : $"abs({name}) > 3.4028234663852886e38";
            command.CommandText = $"SELECT rowid, {name} FROM \"{table.Replace("\"", "\"\"")}\" WHERE typeof({name}) IN ('integer', 'real') AND {outside} LIMIT 1";
            using var reader = command.ExecuteReader();
            if (reader.Read())
                return $"the row {reader.GetInt64(0)} of {table} holds {Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)} in {column}, "
                    + $"outside the range of {(integer ? "a 32-bit integer" : "a 32-bit real")}";
        }
        return null;
    }

    /// The statements of the text, split at semicolons outside quotes and comments; empty statements are left out.
    public static List<Statement> Split(string sql)
    {
        var list = new List<Statement>();
        int start = -1, startLine = 1, startColumn = 1, line = 1, column = 1;
        int i = 0;
        while (i < sql.Length)
        {
            char c = sql[i];
            bool comment = IsCommentStart(sql, i);
            if (start < 0 && !comment && !char.IsWhiteSpace(c)) { start = i; startLine = line; startColumn = column; }
            // The last index of the piece that starts here: a quoted name or text, a comment, or one character.
            int last = i;
            if (c is '\'' or '"' or '`' or '[') last = Closing(sql, i, c == '[' ? ']' : c);
            else if (comment) last = sql[i] == '-' ? EndOfLine(sql, i) : EndOfBlock(sql, i);
            else if (c == ';')
            {
                if (start >= 0) list.Add(new Statement(sql[start..(i + 1)], startLine, startColumn));
                start = -1;
            }
            for (; i <= last; i++)
            {
                if (sql[i] == '\n') { line++; column = 1; }
                else column++;
            }
        }
        if (start >= 0) list.Add(new Statement(sql[start..], startLine, startColumn));
        return list;
    }

    static bool IsCommentStart(string s, int i)
        => i + 1 < s.Length && ((s[i] == '-' && s[i + 1] == '-') || (s[i] == '/' && s[i + 1] == '*'));

    // The index of the closing quote (a doubled quote inside stays inside), or the last index when unclosed.
    static int Closing(string s, int open, char close)
    {
        for (int i = open + 1; i < s.Length; i++)
        {
            if (s[i] != close) continue;
            if (close != ']' && i + 1 < s.Length && s[i + 1] == close) { i++; continue; }
            return i;
        }
        return s.Length - 1;
    }

    static int EndOfLine(string s, int i)
    {
        int end = s.IndexOf('\n', i);
        return end < 0 ? s.Length - 1 : end;
    }

    static int EndOfBlock(string s, int i)
    {
        int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
        return end < 0 ? s.Length - 1 : end + 1;
    }
}
