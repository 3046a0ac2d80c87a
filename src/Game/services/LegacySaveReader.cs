/*
 * Turns a binary save stream back into live objects in two steps: the decoder parses it into
 * records, then one Mapper walks them from the root down. Map sends a raw value to the method for
 * its kind of record, which calls Map again, one level deeper, for what lies inside. Where the
 * slot's type is known, Coerce fits the result to it. Two id tables carry state through the walk:
 * one makes a shared record come out as one object, the other exposes loops. Faults climb as
 * exceptions until a member or a table entry can drop just itself.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// Reads the older binary form of save files with the safe NRBF decoder, which only parses records and never
/// loads or builds a type. The records are then turned into objects here, by name, through the save store's
/// allow-list: tables and lists of the standard library, vectors and quaternions through their replacement
/// handlers, and the game's own record types; any other type name is refused. A refused or broken value
/// inside a table skips that one entry.
public static class LegacySaveReader
{
    /// <summary>
    /// Depth counts calls of Map: the root is at 0, a table's values lie one level below the table,
    /// and a list's elements two below the list, since its inner array takes a level too. A value
    /// at 256 is still read and one at 257 throws, so a deeply nested stream can't use up the call
    /// stack.
    /// </summary>
    const int MaxDepth = 256;

    /// The object graph of the stream, or null for an empty graph. Faults inside tables go to `faults`; a
    /// stream that is no binary object graph throws (SerializationException and kin).
    public static object? Read(Stream stream, TypeAllowList allowList, IReadOnlyList<ILegacySurrogate> surrogates, ICollection<string> faults)
    {
        // The stream stays open and remains the caller's to dispose of.
        var root = NrbfDecoder.Decode(stream, options: new PayloadOptions { UndoTruncatedTypeNames = true }, leaveOpen: true);
        // Record ids have a meaning within one stream only, so each call gets a Mapper with empty
        // tables.
        return new Mapper(allowList, surrogates, faults).Map(root, null, 0);
    }

    sealed class Mapper
    {
        readonly TypeAllowList allow;
        readonly IReadOnlyList<ILegacySurrogate> surrogates;
        /// <summary>
        /// The caller's own collection, filled during the walk: messages added before a later throw
        /// are still in it.
        /// </summary>
        readonly ICollection<string> faults;
        /// <summary>
        /// Built objects by record id. Classes, tables and lists are entered before their contents
        /// are read, arrays and handler-built values after. Arrays are kept as read, before Coerce
        /// fits them to a slot.
        /// </summary>
        readonly Dictionary<SerializationRecordId, object?> made = new();
        // Records whose members are being read: a reference back to one of them is a loop, which no save can
        // hold (the writer refuses loops, so the next save would fail for ever).
        readonly HashSet<SerializationRecordId> building = new();

        public Mapper(TypeAllowList allow, IReadOnlyList<ILegacySurrogate> surrogates, ICollection<string> faults)
        {
            this.allow = allow; this.surrogates = surrogates; this.faults = faults;
        }

        /// <summary>
        /// With `expected` null the value is returned as stored, and the caller converts it if need
        /// be. Otherwise a value that doesn't fit throws from Coerce, and the caller's catch
        /// decides how much is dropped.
        /// </summary>
        public object? Map(object? raw, Type? expected, int depth)
        {
            if (depth > MaxDepth) throw new InvalidDataException("The object graph nests too deep");
            object? value = raw switch
            {
                null => null,
                PrimitiveTypeRecord p => p.Value,
                ClassRecord c => MapClass(c, depth),
                ArrayRecord a => MapArray(a, depth),
                SerializationRecord r when r.RecordType is SerializationRecordType.ObjectNull
                    or SerializationRecordType.ObjectNullMultiple or SerializationRecordType.ObjectNullMultiple256 => null,
                SerializationRecord r => throw new InvalidDataException($"Unexpected record {r.RecordType}"),
                _ => raw,   // a primitive member value
            };
            return expected is null ? value : Coerce(value, expected);
        }

        object? MapClass(ClassRecord c, int depth)
        {
            if (made.TryGetValue(c.Id, out var known))
            {
                // A known record that is still being filled means the walk has come back to its
                // own ancestor. One that is finished is merely shared, and the same instance is
                // handed out again.
                if (building.Contains(c.Id)) throw new InvalidDataException("The value refers to itself");
                return known;
            }
            var name = c.TypeName;
            // Handlers are asked before the allow-list, so a type they stand for need not be on
            // it. The first that accepts the bare name wins, so their order matters.
            var surrogate = surrogates.FirstOrDefault(s => s.Handles(name.Name));
            if (surrogate is not null)
            {
                var members = new Dictionary<string, object?>(StringComparer.Ordinal);
                // No slot type is known here, so the handler receives the members as stored and
                // does any conversion itself.
                foreach (var m in c.MemberNames) members[m] = Map(c.GetRawValue(m), null, depth + 1);
                return made[c.Id] = surrogate.SetObjectData(members);
            }
            if (name.IsConstructedGenericType)
            {
                string def = name.GetGenericTypeDefinition().FullName;
                if (def == "System.Collections.Generic.Dictionary`2") return MapDictionary(c, depth);
                if (def == "System.Collections.Generic.List`1") return MapList(c, depth);
            }
            // The full name has priority; the bare-name lookup is tried only when that finds
            // nothing.
            var type = allow.FindByFullName(name.FullName) ?? allow.FindByBareName(name.FullName);
            if (type is null || type.IsGenericTypeDefinition || !allow.IsAllowed(type)) throw new RefusedTypeException(name.AssemblyQualifiedName);
            // Kept as object because the type may be a struct: SetValue then fills this one box,
            // where a typed local would be copied and lose the changes.
            object obj = Make(type);
            // Both entries must be made before the members are read; otherwise a reference back to
            // this record would build it again and again down to the depth limit.
            made[c.Id] = obj;
            building.Add(c.Id);
            foreach (var member in c.MemberNames)
            {
                var field = FindField(type, member);
                // The member's value isn't mapped at all, so a refused type below a dropped field
                // does no harm to the rest of the record.
                if (field is null) continue;   // a field the game no longer has
                try { field.SetValue(obj, Map(c.GetRawValue(member), field.FieldType, depth + 1)); }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
                {
                    // The field keeps what Make gave it. Only conversion faults end here: an
                    // InvalidDataException, as for a loop, passes on to the nearest enclosing
                    // table entry, or out of Read if there is none.
                    faults.Add($"the member {member} of {type.Name} is skipped: {e.Message}");
                }
            }
            building.Remove(c.Id);
            return obj;
        }

        object MapDictionary(ClassRecord c, int depth)
        {
            var type = ResolveConstructed(c.TypeName);
            var dict = (IDictionary)Make(type);
            made[c.Id] = dict;
            var args = type.GetGenericArguments();
            // Of the stored members only the pair array is used; the new table does its own
            // hashing. Without that array the table comes back empty.
            if (!c.HasMember("KeyValuePairs") || c.GetRawValue("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs) return dict;
            building.Add(c.Id);
            foreach (var pair in pairs.GetArray(allowNulls: true))
            {
                if (pair is not ClassRecord kv) continue;
                object? key = null;
                try
                {
                    // Declared outside the try so that the message can name the key; if the key
                    // itself fails to map, the name in it is empty.
                    key = Map(kv.GetRawValue("key"), args[0], depth + 1);
                    if (key is null) continue;
                    // The indexer lets a repeated key replace the earlier entry, where Add would
                    // throw.
                    dict[key] = Map(kv.GetRawValue("value"), args[1], depth + 1);
                }
                catch (Exception e) when (e is RefusedTypeException or InvalidCastException or FormatException or OverflowException or ArgumentException or InvalidDataException)
                {
                    faults.Add($"the entry \"{key}\" is skipped: {e.Message}");
                }
            }
            building.Remove(c.Id);
            return dict;
        }

        /// <summary>
        /// Unlike a table, a list has no catch of its own: one bad element gives up the whole list,
        /// to be reported by the member or table entry around it.
        /// </summary>
        object MapList(ClassRecord c, int depth)
        {
            var type = ResolveConstructed(c.TypeName);
            var list = (IList)Make(type);
            made[c.Id] = list;
            var element = type.GetGenericArguments()[0];
            // The inner array can be longer than the list, as spare capacity: with 4 slots and a
            // _size of 3, the fourth is not an element. Without _size the array's length alone is
            // the limit.
            int size = c.HasMember("_size") ? c.GetInt32("_size") : int.MaxValue;
            building.Add(c.Id);
            if (c.HasMember("_items") && Map(c.GetRawValue("_items"), null, depth + 1) is Array items)
                for (int i = 0; i < items.Length && i < size; i++) list.Add(Coerce(items.GetValue(i), element));
            building.Remove(c.Id);
            return list;
        }

        object? MapArray(ArrayRecord a, int depth)
        {
            if (made.TryGetValue(a.Id, out var known)) return known;
            if (a.Rank != 1) throw new InvalidDataException("Arrays of more than one dimension are not read");
            // Arrays of plain values and texts keep their element type. Arrays of records come out
            // as object arrays, and Coerce later gives them the type of their slot.
            Array result = a switch
            {
                SZArrayRecord<SerializationRecord> records => MapRecords(records, depth),
                SZArrayRecord<string> s => s.GetArray(allowNulls: true),
                SZArrayRecord<bool> x => x.GetArray(), SZArrayRecord<byte> x => x.GetArray(),
                SZArrayRecord<sbyte> x => x.GetArray(), SZArrayRecord<char> x => x.GetArray(),
                SZArrayRecord<short> x => x.GetArray(), SZArrayRecord<ushort> x => x.GetArray(),
                SZArrayRecord<int> x => x.GetArray(), SZArrayRecord<uint> x => x.GetArray(),
                SZArrayRecord<long> x => x.GetArray(), SZArrayRecord<ulong> x => x.GetArray(),
                SZArrayRecord<float> x => x.GetArray(), SZArrayRecord<double> x => x.GetArray(),
                SZArrayRecord<decimal> x => x.GetArray(), SZArrayRecord<DateTime> x => x.GetArray(),
                SZArrayRecord<TimeSpan> x => x.GetArray(),
                _ => throw new InvalidDataException($"Arrays of {a.TypeName.FullName} are not read"),
            };
            made[a.Id] = result;
            return result;
        }

        object?[] MapRecords(SZArrayRecord<SerializationRecord> records, int depth)
        {
            var source = records.GetArray(allowNulls: true);
            var result = new object?[source.Length];
            for (int i = 0; i < source.Length; i++) result[i] = Map(source[i], null, depth + 1);
            return result;
        }

        /// <summary>
        /// The finished type is checked as well as its parts, since allowed parts don't by
        /// themselves make the combination allowed.
        /// </summary>
        Type ResolveConstructed(System.Reflection.Metadata.TypeName name)
        {
            var type = Resolve(name);
            if (type is null || !allow.IsAllowed(type)) throw new RefusedTypeException(name.AssemblyQualifiedName);
            return type;
        }

        /// <summary>
        /// Builds the type from the inside out. For a table of text to lists of int it looks up the
        /// two-argument definition, then text, then the list type with its own argument; one part
        /// that isn't found makes the whole result null.
        /// </summary>
        Type? Resolve(System.Reflection.Metadata.TypeName name)
        {
            if (name.IsArray) return Resolve(name.GetElementType())?.MakeArrayType();
            if (name.IsConstructedGenericType)
            {
                var def = allow.FindByFullName(name.GetGenericTypeDefinition().FullName);
                if (def is null || !def.IsGenericTypeDefinition) return null;
                var args = name.GetGenericArguments().Select(Resolve).ToArray();
                if (args.Any(t => t is null) || args.Length != def.GetGenericArguments().Length) return null;
                return def.MakeGenericType(args!);
            }
            return allow.FindByFullName(name.FullName) ?? allow.FindByBareName(name.FullName);
        }
    }

    /// A value as the slot it goes into wants it: numbers widened or narrowed, arrays turned into the slot's
    /// array or list type.
    static object? Coerce(object? value, Type target)
    {
        // Null passes even for a value-type target, so the place that stores it has to deal with
        // it.
        if (value is null || target.IsInstanceOfType(value)) return value;
        if (value is Array array)
        {
            if (target.IsArray)
            {
                var element = target.GetElementType()!;
                var typed = Array.CreateInstance(element, array.Length);
                // Elements are converted one by one, so an object array holding 1 and 2 can fill a
                // long array. One element that can't be converted fails the whole array.
                for (int i = 0; i < array.Length; i++) typed.SetValue(Coerce(array.GetValue(i), element), i);
                return typed;
            }
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = target.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(target)!;
                foreach (var item in array) list.Add(Coerce(item, element));
                return list;
            }
        }
        return StoreValue.ConvertTo(value, target);
    }

    /// <summary>
    /// Non-public constructors count too. A class without a parameterless one is created with no
    /// constructor run, so its fields start as zero or null.
    /// </summary>
    static object Make(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Field initialisers give members the file doesn't hold their usual values.
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    // Member names are field names; auto-properties appear as their backing fields, and inherited private
    // fields as "Base+field".
    static FieldInfo? FindField(Type type, string member)
    {
        // "Base+hp" becomes "hp", and "Base+<Hp>k__BackingField" keeps the part after the plus. A
        // name that begins with "<" is left whole.
        string name = member.Contains('+') && !member.StartsWith('<') ? member[(member.LastIndexOf('+') + 1)..] : member;
        // Reflection doesn't return a base class's private fields when asked on the derived type,
        // so each level is searched by itself, the most derived first.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Read-only and constant fields don't count as a match, so the search goes on in the
            // base class.
            if (f is not null && !f.IsInitOnly && !f.IsLiteral) return f;
        }
        return null;
    }
}
