/*
 * Builds a save file in memory without recursing into nested values. GraphWriter writes the root
 * record; WriteValue puts plain values in place, but gives a nested object an id, writes a
 * reference and queues the object, and the loop in Write empties the queue. One counter numbers
 * records, texts and libraries, so their ids can't clash. Libraries turn up only as records are
 * written, so the body goes to a buffer and the file is joined afterwards: header, libraries,
 * body. The static helpers decide how a type is named and what kind of slot a member gets.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// Writes the older binary form of save files: a binary object graph (the record format LegacySaveReader
/// reads), built here record by record from the values themselves. It writes only what the save store's
/// allow-list lets the reader build again: texts, numbers, flags, dates, enumerations, the game's record
/// types, tables (Dictionary) and lists (List) of them, arrays, and the values a replacement handler stands
/// for (vectors and quaternions by default). Anything else throws NotSupportedException, before a byte is
/// written. Shared records are written once and referred to after.
public static class LegacySaveWriter
{
    /// <summary>
    /// Stands in type names for the runtime's own core assembly, whatever that one is called, so
    /// the names don't depend on the runtime that writes the file.
    /// </summary>
    const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // Record kinds of the format.
    const byte Header = 0, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ArraySinglePrimitive = 15, ArraySingleObject = 16, ArraySingleString = 17;

    // How a member's values are written.
    enum Kind : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    /// The graph of `root` (a table, list, array or record) as the bytes of a file.
    public static byte[] Write(object root, TypeAllowList allowList, IReadOnlyList<ILegacySurrogate> surrogates)
    {
        ArgumentNullException.ThrowIfNull(root);
        // PrimitiveCode is also non-zero for enumerations, dates and time spans, so these are
        // refused as a root too.
        if (root is string || PrimitiveCode(root.GetType()) != 0)
            throw new NotSupportedException("The older save form holds a table, a list or a record, not a single value");
        return new GraphWriter(allowList, surrogates).Write(root);
    }

    /// <summary>
    /// Good for one file: the ids, the queue and the buffer belong to a single graph.
    /// </summary>
    sealed class GraphWriter
    {
        readonly TypeAllowList allow;
        readonly IReadOnlyList<ILegacySurrogate> surrogates;
        /// <summary>
        /// Ids by object identity, not equality: two equal but separate records must stay two, and
        /// a record that overrides Equals must not be merged with another.
        /// </summary>
        readonly Dictionary<object, int> written = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Assembly full name to library id, filled by Library while the body is being written.
        /// </summary>
        readonly Dictionary<string, int> libraries = new(StringComparer.Ordinal);
        /// <summary>
        /// Objects that have an id and a reference but no record yet. Since they wait here, deep
        /// nesting lengthens the queue and not the call stack.
        /// </summary>
        readonly Queue<(int Id, object Value)> later = new();
        readonly MemoryStream body = new();
        readonly BinaryWriter w;
        int nextId = 1;

        public GraphWriter(TypeAllowList allow, IReadOnlyList<ILegacySurrogate> surrogates)
        {
            this.allow = allow;
            this.surrogates = surrogates;
            w = new BinaryWriter(body, new UTF8Encoding(false), leaveOpen: true);
        }

        public byte[] Write(object root)
        {
            int rootId = nextId++;
            // A boxed struct has no lasting identity, so value types are left out of the table
            // here and in WriteValue.
            if (!root.GetType().IsValueType) written[root] = rootId;
            WriteRecord(rootId, root);
            // Records that members refer to follow at the top level, as the format wants them.
            while (later.TryDequeue(out var next)) WriteRecord(next.Id, next.Value);
            // The end mark may come only when the queue is empty, or a reference would point at a
            // record the file doesn't hold.
            w.Write(MessageEnd);
            w.Flush();

            // Libraries first, so every class record's library is known when it is read.
            var file = new MemoryStream();
            using var f = new BinaryWriter(file, new UTF8Encoding(false));
            // The header takes 17 bytes: the kind byte, then four ints, which are the root's id,
            // the header id and the format's major and minor version.
            f.Write(Header); f.Write(rootId); f.Write(-1); f.Write(1); f.Write(0);
            foreach (var (name, id) in libraries) { f.Write(BinaryLibrary); f.Write(id); f.Write(name); }
            // CopyTo starts at the current position, which is at the end after writing; without
            // the reset nothing would be copied.
            body.Position = 0;
            body.CopyTo(file);
            f.Flush();
            return file.ToArray();
        }

        void WriteRecord(int id, object value)
        {
            // The pair array is this writer's own carrier and no Array, so it has to be told apart
            // before WriteClass would refuse it.
            if (value is PairArray pairs) WritePairs(pairs, id);
            else if (value is Array array) WriteArray(array, id);
            else WriteClass(value, value.GetType(), id);
        }

        /// A value where any record may stand (an object member, an element of an object array): texts and
        /// plain values in place, records and arrays by reference.
        void WriteValue(object? value)
        {
            if (value is null) { w.Write(ObjectNull); return; }
            if (value is string s) { WriteString(s); return; }
            var type = value.GetType();
            byte code = PrimitiveCode(type);
            if (code != 0)
            {
                // The slot doesn't say which plain type it holds, so the code goes before the
                // value. An enumeration is stored as its number here, without its own type.
                w.Write(MemberPrimitiveTyped);
                w.Write(code);
                WritePrimitive(value, code);
                return;
            }
            // The first meeting gives the object an id and queues it; a later one finds the id and
            // writes just the reference. Two members that share one list thus write the same id,
            // and the list's record appears once. The id is noted at queueing, so an object met
            // again before its turn isn't queued twice.
            if (type.IsValueType || !written.TryGetValue(value, out int id))
            {
                id = nextId++;
                if (!type.IsValueType) written[value] = id;
                later.Enqueue((id, value));
            }
            w.Write(MemberReference);
            w.Write(id);
        }

        void WriteString(string s)
        {
            // Texts take an id because the format asks for one, but it isn't remembered: an equal
            // text is written out again in full.
            w.Write(BinaryObjectString);
            w.Write(nextId++);
            w.Write(s);
        }

        /// <summary>
        /// The order of the cases matters: handlers come before the allow-list, so their types need
        /// not be on it, and tables and lists come before the refusal of other generic types.
        /// </summary>
        void WriteClass(object value, Type type, int id)
        {
            var surrogate = surrogates.FirstOrDefault(x => x.Handles(type.Name));
            if (surrogate is not null)
            {
                var members = new Dictionary<string, object?>(StringComparer.Ordinal);
                surrogate.GetObjectData(value, members);
                // The handler's members have no declared types, so each slot is typed by the value
                // in it, and a null one becomes an object slot.
                WriteClassRecord(id, type, members.Select(m => (m.Key, TypeOfMember(m.Value), m.Value)).ToList());
                return;
            }
            if (!allow.IsAllowed(type) || type.IsEnum || typeof(Delegate).IsAssignableFrom(type))
                throw new NotSupportedException($"{type.FullName} can't be written in the older save form: it is no save record");
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                WriteDictionary((IDictionary)value, type, id);
                return;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)value;
                var element = type.GetGenericArguments()[0];
                // Copied to the exact count, so spare capacity isn't written: a list of 3 gives an
                // array of 3 and a _size of 3, whatever its capacity. The copy is a new object and
                // gets an id of its own.
                var items = Array.CreateInstance(element, list.Count);
                list.CopyTo(items, 0);
                WriteClassRecord(id, type, new List<(string, Type, object?)>
                {
                    ("_items", items.GetType(), items), ("_size", typeof(int), list.Count), ("_version", typeof(int), 0),
                });
                return;
            }
            if (type.IsGenericType)
                throw new NotSupportedException($"{type.FullName} can't be written in the older save form: it holds tables and lists only");
            WriteClassRecord(id, type, FieldsOf(type).Select(f => (f.Name, f.Field.FieldType, f.Field.GetValue(value))).ToList());
        }

        /// <summary>
        /// Writes the four members in the layout of the standard table: four kind bytes, then the
        /// extra type data in the same order, then the values. LegacySaveReader uses just the last,
        /// the pair array.
        /// </summary>
        void WriteDictionary(IDictionary table, Type type, int id)
        {
            var args = type.GetGenericArguments();
            var pair = typeof(KeyValuePair<,>).MakeGenericType(args);
            var pairs = new List<(object? Key, object? Value)>();
            foreach (DictionaryEntry e in table) pairs.Add((e.Key, e.Value));
            // Taken before the comparer's id. For a root table with id 1 the pair array gets 2 and
            // the comparer 3, and the first pair, written once the queue reaches the array, gets
            // 4.
            int pairsId = nextId++;
            string comparer = $"System.Collections.Generic.GenericEqualityComparer`1[[{QualifiedName(args[0])}]]";

            w.Write(SystemClassWithMembersAndTypes);
            ClassInfo(id, NameOf(type), "Version", "Comparer", "HashSize", "KeyValuePairs");
            w.Write((byte)Kind.Primitive); w.Write((byte)Kind.SystemClass); w.Write((byte)Kind.Primitive); w.Write((byte)Kind.SystemClass);
            // The names and codes must follow the order of the kind bytes above, because a reader
            // matches them by position.
            w.Write(PrimitiveCode(typeof(int))); w.Write(comparer); w.Write(PrimitiveCode(typeof(int))); w.Write(NameOf(pair) + "[]");
            w.Write(pairs.Count);
            w.Write(SystemClassWithMembersAndTypes);                 // the comparer: a class without members
            ClassInfo(nextId++, comparer);
            w.Write(pairs.Count);
            w.Write(MemberReference); w.Write(pairsId);
            // Queued directly and not through WriteValue, because its reference is already written
            // and nothing else can refer to it.
            later.Enqueue((pairsId, new PairArray(pair, args, pairs)));
        }

        // The array of a table's pairs, each pair a record of its own.
        void WritePairs(PairArray a, int id)
        {
            // One dimension with a lower bound of zero, then the length and the element type. The
            // pair records follow in place, not by reference.
            w.Write(BinaryArray);
            w.Write(id); w.Write((byte)0); w.Write(1); w.Write(a.Pairs.Count);
            w.Write((byte)Kind.SystemClass); w.Write(NameOf(a.PairType));
            foreach (var (key, value) in a.Pairs)
                WriteClassRecord(nextId++, a.PairType, new List<(string, Type, object?)> { ("key", a.Args[0], key), ("value", a.Args[1], value) });
        }

        /// <summary>
        /// Holds the pairs with their types, so no real array of generic pairs has to be built by
        /// reflection.
        /// </summary>
        sealed record PairArray(Type PairType, Type[] Args, List<(object? Key, object? Value)> Pairs);

        /// <summary>
        /// The order is fixed by the format: names, kind bytes, extra type data, library id for
        /// types outside the core library, values. A record with an int and a text writes kinds 0
        /// and 1, then code 8 for the int alone, the library id, the four bytes of the int and the
        /// text's record.
        /// </summary>
        void WriteClassRecord(int id, Type type, List<(string Name, Type Declared, object? Value)> members)
        {
            bool system = IsCore(type);
            w.Write(system ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            ClassInfo(id, NameOf(type), members.Select(m => m.Name).ToArray());
            var kinds = members.Select(m => KindOf(m.Declared)).ToList();
            foreach (var k in kinds) w.Write((byte)k);
            for (int i = 0; i < members.Count; i++) WriteKindInfo(kinds[i], members[i].Declared);
            if (!system) w.Write(Library(type));
            for (int i = 0; i < members.Count; i++)
            {
                var (_, declared, value) = members[i];
                switch (kinds[i])
                {
                    case Kind.Primitive:
                        // No type code here, unlike in WriteValue: the record's head has already
                        // given it, and a second one would shift what follows.
                        WritePrimitive(value ?? throw new NotSupportedException("A plain value can't be absent"), PrimitiveCode(declared));
                        break;
                    case Kind.String:
                        if (value is null) w.Write(ObjectNull); else WriteString((string)value);
                        break;
                    default:
                        // Covers object, class and array slots: nested objects become references,
                        // while a number in an object slot stands in place with its code.
                        WriteValue(value);
                        break;
                }
            }
        }

        void WriteArray(Array array, int id)
        {
            if (array.Rank != 1) throw new NotSupportedException("Arrays of more than one dimension can't be written in the older save form");
            var element = array.GetType().GetElementType()!;
            // Enumeration elements count as plain values too and are written as their underlying
            // numbers.
            byte code = PrimitiveCode(element);
            if (code != 0)
            {
                w.Write(ArraySinglePrimitive);
                w.Write(id); w.Write(array.Length); w.Write(code);
                foreach (var item in array) WritePrimitive(item!, code);
                return;
            }
            if (element == typeof(string))
            {
                w.Write(ArraySingleString);
                w.Write(id); w.Write(array.Length);
                foreach (var item in array) { if (item is null) w.Write(ObjectNull); else WriteString((string)item); }
                return;
            }
            if (element == typeof(object))
            {
                w.Write(ArraySingleObject);
                w.Write(id); w.Write(array.Length);
            }
            else
            {
                // The elements' declared type; each element record names its own type.
                var kind = IsCore(element) ? Kind.SystemClass : Kind.Class;
                // As for pairs, the shape comes first and then the element type; here the elements
                // follow as references or nulls.
                w.Write(BinaryArray);
                w.Write(id); w.Write((byte)0); w.Write(1); w.Write(array.Length);
                w.Write((byte)kind);
                WriteKindInfo(kind, element);
            }
            foreach (var item in array) WriteValue(item);
        }

        void ClassInfo(int id, string name, params string[] members)
        {
            w.Write(id);
            w.Write(name);
            w.Write(members.Length);
            foreach (var m in members) w.Write(m);
        }

        /// <summary>
        /// Extra data for the kinds that need it; text, object, object-array and text-array slots
        /// add nothing. A class slot may bring in a library that no record has used yet.
        /// </summary>
        void WriteKindInfo(Kind kind, Type declared)
        {
            switch (kind)
            {
                case Kind.Primitive: w.Write(PrimitiveCode(declared)); break;
                case Kind.PrimitiveArray: w.Write(PrimitiveCode(declared.GetElementType()!)); break;
                case Kind.SystemClass: w.Write(NameOf(declared)); break;
                case Kind.Class: w.Write(NameOf(declared)); w.Write(Library(declared)); break;
            }
        }

        int Library(Type type)
        {
            string name = type.Assembly.FullName!;
            // The first use of an assembly draws an id from the common counter, and later uses
            // return the same one.
            if (!libraries.TryGetValue(name, out int id)) libraries[name] = id = nextId++;
            return id;
        }

        // A member of a surrogate: typed by its value.
        static Type TypeOfMember(object? value) => value?.GetType() ?? typeof(object);

        void WritePrimitive(object value, byte code)
        {
            // Reduced to its underlying number first, so that the cast below fits: an enumeration
            // based on byte takes case 2.
            if (value.GetType().IsEnum) value = Convert.ChangeType(value, Enum.GetUnderlyingType(value.GetType()), CultureInfo.InvariantCulture);
            switch (code)
            {
                case 1: w.Write((bool)value); break;
                case 2: w.Write((byte)value); break;
                case 3: w.Write((char)value); break;
                // Decimals are stored as text, so the culture is fixed; otherwise a machine with a
                // decimal comma would write another form.
                case 5: w.Write(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
                case 6: w.Write((double)value); break;
                case 7: w.Write((short)value); break;
                case 8: w.Write((int)value); break;
                case 9: w.Write((long)value); break;
                case 10: w.Write((sbyte)value); break;
                case 11: w.Write((float)value); break;
                case 12: w.Write(((TimeSpan)value).Ticks); break;
                // The ticks fit in the lower 62 bits and the kind goes in the top two, so local
                // and UTC times stay distinct.
                case 13: var d = (DateTime)value; w.Write(d.Ticks | ((long)d.Kind << 62)); break;
                case 14: w.Write((ushort)value); break;
                case 15: w.Write((uint)value); break;
                case 16: w.Write((ulong)value); break;
            }
        }
    }

    /// <summary>
    /// Goes by the declared type, since the kind is written ahead of the value. An int or
    /// enumeration field is Primitive, an interface field Object, a field of a sealed game class
    /// Class, and a List field Object because List isn't sealed.
    /// </summary>
    static Kind KindOf(Type declared)
    {
        if (PrimitiveCode(declared) != 0) return Kind.Primitive;
        if (declared == typeof(string)) return Kind.String;
        if (declared == typeof(object) || declared.IsInterface) return Kind.Object;
        if (declared.IsArray)
        {
            var element = declared.GetElementType()!;
            if (declared.GetArrayRank() == 1 && element == typeof(object)) return Kind.ObjectArray;
            if (declared.GetArrayRank() == 1 && element == typeof(string)) return Kind.StringArray;
            // An array of enumerations has an object slot, although WriteArray writes the array
            // itself as plain numbers. Arrays of records fall through to Object as well.
            if (declared.GetArrayRank() == 1 && PrimitiveCode(element) != 0 && !element.IsEnum) return Kind.PrimitiveArray;
            return Kind.Object;
        }
        // A sealed type or a value type is written as itself; anything a subclass may stand in for as an object.
        if (!declared.IsValueType && !declared.IsSealed) return Kind.Object;
        return IsCore(declared) ? Kind.SystemClass : Kind.Class;
    }

    /// <summary>
    /// An array counts by its innermost element. Types of any other assembly, the platform's
    /// included, need a library id.
    /// </summary>
    static bool IsCore(Type type)
    {
        var t = type;
        while (t.IsArray) t = t.GetElementType()!;
        return t.Assembly == typeof(object).Assembly;
    }

    /// The type's name as the format writes it: generic arguments by qualified name in brackets.
    static string NameOf(Type type)
    {
        // Builds generic names by hand because FullName would put the running core assembly's name
        // into the arguments. A list of int becomes
        // "System.Collections.Generic.List`1[[System.Int32, " followed by CoreLibrary and "]]";
        // nested arguments go through the same two methods.
        if (type.IsArray) return NameOf(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.FullName!;
        var def = type.GetGenericTypeDefinition().FullName!;
        return def + "[" + string.Join(",", type.GetGenericArguments().Select(a => "[" + QualifiedName(a) + "]")) + "]";
    }

    static string QualifiedName(Type type) => NameOf(type) + ", " + (IsCore(type) ? CoreLibrary : type.Assembly.FullName);

    // The format's number for a plain value type (enumerations by their underlying type); 0 for anything else.
    static byte PrimitiveCode(Type type)
    {
        if (type.IsEnum) type = Enum.GetUnderlyingType(type);
        // Text gives 0 here, so callers test for it separately. TimeSpan has no TypeCode of its
        // own and is picked out by type.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => 1, TypeCode.Byte => 2, TypeCode.Char => 3, TypeCode.Decimal => 5, TypeCode.Double => 6,
            TypeCode.Int16 => 7, TypeCode.Int32 => 8, TypeCode.Int64 => 9, TypeCode.SByte => 10, TypeCode.Single => 11,
            TypeCode.DateTime => 13, TypeCode.UInt16 => 14, TypeCode.UInt32 => 15, TypeCode.UInt64 => 16,
            _ => type == typeof(TimeSpan) ? (byte)12 : (byte)0,
        };
    }

    /// <summary>
    /// Reflection over a type's fields runs once and is reused by later saves; the weak keys don't
    /// keep a type alive.
    /// </summary>
    static readonly ConditionalWeakTable<Type, (string Name, FieldInfo Field)[]> fields = new();

    // Every instance field of the type and its bases, as the format names them: a base class's own field as
    // "Base+field".
    static (string Name, FieldInfo Field)[] FieldsOf(Type type) => fields.GetValue(type, t =>
    {
        // The type's own fields come first, then those of each base. With a field hp declared in
        // Enemy, a Boss derived from it writes "Enemy+hp", whose prefix the reader's FindField
        // strips off. Fields marked as not serialized are left out.
        var list = new List<(string, FieldInfo)>();
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsNotSerialized) list.Add((c == t ? f.Name : c.Name + "+" + f.Name, f));
        return list.ToArray();
    });
}
