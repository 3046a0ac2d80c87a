using System.Text;

namespace Fallow.Game.Tests.services;

/// Writes small files in the older binary save form (the binary object graph format), record by record as
/// the format describes, so the reader is tested against real bytes.
public sealed class NrbfFixture
{
    const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    const string StringType = "System.String, " + Mscorlib;
    const string ObjectType = "System.Object, " + Mscorlib;
    const string PairType = "System.Collections.Generic.KeyValuePair`2[[" + StringType + "],[" + ObjectType + "]]";

    /// A value in the graph.
    public abstract record Value;
    public sealed record Str(string Text) : Value;
    public sealed record Prim(object Number) : Value;   // int, float, double, bool, long
    public sealed record Nothing : Value;
    /// A reference to the table that holds it.
    public sealed record TableItself : Value;
    /// A class record: its type name, its module (null for the standard library), and members.
    public sealed record Obj(string Type, string? Library, params (string Name, Value Value)[] Members) : Value;

    readonly MemoryStream buffer = new();
    readonly BinaryWriter w;
    readonly Dictionary<string, int> libraries = new();
    readonly Queue<(int Id, Obj Value)> later = new();
    int nextId = 1;
    int tableId;

    public NrbfFixture() => w = new BinaryWriter(buffer, Encoding.UTF8);

    /// A file holding one string-keyed table.
    public static byte[] Table(params (string Key, Value Value)[] entries)
    {
        var f = new NrbfFixture();
        f.Header();
        f.WriteTable(entries);
        // Objects inside members are written after, at the top level, as the format's writers do.
        while (f.later.TryDequeue(out var next)) f.WriteClass(next.Value, next.Id);
        f.w.Write((byte)11);   // message end
        return f.buffer.ToArray();
    }

    void Header()
    {
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
    }

    void WriteTable((string Key, Value Value)[] entries)
    {
        // The table itself, as the standard library's dictionary writes its members.
        w.Write((byte)4);
        tableId = nextId;
        ClassInfo($"System.Collections.Generic.Dictionary`2[[{StringType}],[{ObjectType}]]", "Version", "Comparer", "HashSize", "KeyValuePairs");
        w.Write(new byte[] { 0, 3, 0, 3 });
        w.Write((byte)8);
        w.Write($"System.Collections.Generic.GenericEqualityComparer`1[[{StringType}]]");
        w.Write((byte)8);
        w.Write(PairType + "[]");
        w.Write(entries.Length);                                     // Version
        w.Write((byte)4);                                            // Comparer: a class without members
        ClassInfo($"System.Collections.Generic.GenericEqualityComparer`1[[{StringType}]]");
        w.Write(7);                                                  // HashSize
        int pairs = nextId++;
        w.Write((byte)9); w.Write(pairs);                            // KeyValuePairs: a reference to the array below
        w.Write((byte)7);                                            // the array of pairs
        w.Write(pairs); w.Write((byte)0); w.Write(1); w.Write(entries.Length);
        w.Write((byte)3); w.Write(PairType);
        foreach (var (key, value) in entries)
        {
            w.Write((byte)4);
            ClassInfo(PairType, "key", "value");
            w.Write(new byte[] { 1, 2 });
            WriteRecord(new Str(key));
            WriteRecord(value);
        }
    }

    void ClassInfo(string name, params string[] members)
    {
        w.Write(nextId++);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members) w.Write(m);
    }

    void WriteRecord(Value v)
    {
        switch (v)
        {
            case Nothing: w.Write((byte)10); break;
            case TableItself: w.Write((byte)9); w.Write(tableId); break;
            case Str s: w.Write((byte)6); w.Write(nextId++); w.Write(s.Text); break;
            case Prim p: w.Write((byte)8); w.Write(PrimitiveCode(p.Number)); WritePrimitive(p.Number); break;
            case Obj o:
                int id = nextId++;
                w.Write((byte)9); w.Write(id);
                later.Enqueue((id, o));
                break;
        }
    }

    void WriteClass(Obj o, int id)
    {
        int library = 0;
        if (o.Library is not null && !libraries.TryGetValue(o.Library, out library))
        {
            library = nextId++;
            libraries[o.Library] = library;
            w.Write((byte)12); w.Write(library); w.Write(o.Library);
        }
        w.Write(o.Library is null ? (byte)4 : (byte)5);
        w.Write(id);
        w.Write(o.Type);
        w.Write(o.Members.Length);
        foreach (var m in o.Members) w.Write(m.Name);
        // Member kinds: primitives inline, texts as strings, anything else as an object.
        foreach (var (_, value) in o.Members) w.Write(value switch { Prim => (byte)0, Str => (byte)1, _ => (byte)2 });
        foreach (var (_, value) in o.Members) if (value is Prim p) w.Write(PrimitiveCode(p.Number));
        if (o.Library is not null) w.Write(library);
        foreach (var (_, value) in o.Members)
        {
            if (value is Prim p) WritePrimitive(p.Number);
            else WriteRecord(value);
        }
    }

    static byte PrimitiveCode(object n) => n switch
    {
        bool => 1, double => 6, int => 8, long => 9, float => 11,
        _ => throw new ArgumentException($"No primitive code for {n.GetType()}"),
    };

    void WritePrimitive(object n)
    {
        switch (n)
        {
            case bool b: w.Write(b); break;
            case double d: w.Write(d); break;
            case int i: w.Write(i); break;
            case long l: w.Write(l); break;
            case float f: w.Write(f); break;
        }
    }
}
