/*
 * Turns a serialised field path into tokens and walks a live object along them. Parse cuts the
 * text, drops the Array segments and caches the result. GetFieldDescriptorAndObject then steps
 * from field to field, or into a list by index, and gives the last field met and the value
 * reached. GetFieldDescriptor, GetFieldObject and GetFieldTypeDescriptor all rest on that one
 * walk, so each needs a live object to start from.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Fallow.Game.WorldMachineReflectionUtility;

namespace Fallow.Game.WorldMachine;

/// One segment of a value path: a field name or a list index.
public readonly struct Token
{
    readonly string token;
    readonly bool isIndex;
    readonly int index;

    public Token(string text)
    {
        token = text ?? "";
        // A leading sign is accepted, so "-1" is an index too, which the walk then treats as out
        // of range. Spaces are not: " 1" stays a name.
        isIndex = int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out index);
        if (!isIndex) index = 0;
    }

    public static implicit operator Token(string text) => new(text);

    /// <summary>
    /// A default Token never runs the constructor and holds null here; it reads as the empty text.
    /// </summary>
    public string TokenString => token ?? "";
    public bool IsIndex => isIndex;
    public int Index => index;

    public static bool operator ==(Token t, string? s) => t.TokenString == s;
    public static bool operator !=(Token t, string? s) => t.TokenString != s;
    /// <summary>
    /// Equality goes by text alone and also accepts a plain string; the hash is the text's own, so
    /// equal tokens hash alike.
    /// </summary>
    public override bool Equals(object? obj) => obj is Token t ? t.TokenString == TokenString : obj is string s && s == TokenString;
    public override int GetHashCode() => TokenString.GetHashCode();
    public override string ToString() => isIndex ? "[" + token + "]" : TokenString;
}

/// A parsed path of field names and list indices in the serialiser's notation (items.Array.data[2].count).
/// Parsed paths are cached per text and shared, so nobody changes their tokens.
public sealed class ValuePath
{
    /// <summary>
    /// Keyed by the raw text, before Array is dropped, so two spellings of one path have separate
    /// entries. Null shares the entry of the empty text.
    /// </summary>
    static readonly Dictionary<string, ValuePath> parsedPathes = new(StringComparer.Ordinal);
    readonly List<Token> path;

    /// <summary>
    /// The constructors copy the tokens into a list of their own, so a path built from a cached one
    /// leaves the cached one as it was.
    /// </summary>
    public ValuePath(ValuePath other) => path = new List<Token>(other.path);
    public ValuePath(IEnumerable<Token> tokens) => path = new List<Token>(tokens);
    public ValuePath(IEnumerable<Token> tokens, Token last) { path = new List<Token>(tokens) { last }; }

    public int Count => path.Count;
    public Token this[int index] => path[index];

    /// <summary>
    /// For items.Array.data[2].count the cuts give items, Array, data, 2, count, and the result
    /// keeps items, data, 2, count. start marks the beginning of the open segment, i the character
    /// being looked at.
    /// </summary>
    public static ValuePath Parse(string input)
    {
        input ??= "";
        if (parsedPathes.TryGetValue(input, out var cached)) return cached;
        var tokens = new List<Token>();
        int start = 0, i = 0;
        while (i < input.Length)
        {
            char c = input[i];
            if (c == '[')
            {
                tokens.Add(input[start..i]);
                int close = input.IndexOf(']', i + 1);
                if (close < 0)
                {
                    // no closing bracket: the rest without the input's last character
                    tokens.Add(i + 1 <= input.Length - 1 ? input[(i + 1)..(input.Length - 1)] : "");
                    start = input.Length;
                    break;
                }
                tokens.Add(input[(i + 1)..close]);
                start = Math.Min(close + 2, input.Length);   // the point after "]" separates
                // One past start, as the first character of the next segment is taken without a
                // look; the point branch does the same with its step of two.
                i = close + 3;
                continue;
            }
            if (c == '.')
            {
                tokens.Add(input[start..i]);
                start = i + 1;
                i += 2;
                continue;
            }
            i++;
        }
        // The last name has no separator after it and is added here; a path that ends on "]" has
        // nothing left over.
        if (start < input.Length) tokens.Add(input[start..]);
        tokens.RemoveAll(t => t.TokenString == "Array");
        var parsed = new ValuePath(tokens);
        parsedPathes[input] = parsed;
        return parsed;
    }

    /// <summary>
    /// Array is not put back: the example path prints as items.data[2].count, which parses to the
    /// same tokens.
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < path.Count; i++)
        {
            if (path[i].IsIndex) sb.Append('[').Append(path[i].TokenString).Append(']');
            else { if (i > 0) sb.Append('.'); sb.Append(path[i].TokenString); }
        }
        return sb.ToString();
    }

    /// Follows the path through the registry's field tables; both results none when the walk breaks off.
    public void GetFieldDescriptorAndObject(object? obj, out object? objectInField, out FieldDescriptor? fieldDescriptor)
    {
        objectInField = null;
        fieldDescriptor = null;
        if (path.Count == 0) return;
        var current = obj;
        FieldDescriptor? last = null;
        for (int i = 0; i < path.Count; i++)
        {
            // Only a null met before the last token breaks the walk. A null at the very end still
            // returns the field's descriptor, so an unset field can be told from an unknown one.
            if (current is null) return;
            var t = path[i];
            // The serialiser's data segment names no real field, so it is skipped, but only in
            // front of an index; a field called data elsewhere is looked up normally.
            if (!t.IsIndex && t.TokenString == "data" && i + 1 < path.Count && path[i + 1].IsIndex) continue;
            if (t.IsIndex)
            {
                if (current is not IList list) return;
                current = t.Index >= 0 && t.Index < list.Count ? list[t.Index] : null;
                continue;
            }
            // The lookup uses the value's runtime type, so fields of a derived class are found
            // behind a base-typed field.
            last = ReflectionUtility.GetDescriptor(current.GetType())!.FieldsInfo.GetFieldDescriptor(t.TokenString, 0);
            // A struct comes back boxed, so changing the result does not change the object it was
            // read from.
            current = last?.Info.GetValue(current);
        }
        objectInField = current;
        fieldDescriptor = last;
    }

    public FieldDescriptor? GetFieldDescriptor(object? obj) { GetFieldDescriptorAndObject(obj, out _, out var f); return f; }
    public object? GetFieldObject(object? obj) { GetFieldDescriptorAndObject(obj, out var o, out _); return o; }

    /// The registry descriptor of the last field's declared type, or of its element type when the path ends on an index.
    public TypeDescriptor? GetFieldTypeDescriptor(object? obj)
    {
        if (path.Count == 0) return null;
        var f = GetFieldDescriptor(obj);
        if (f is null) return null;
        var type = f.Info.FieldType;
        // After an index the last field is still the list itself, hence the step to its element:
        // int[] gives int, List<string> gives string. An index beyond the end as last token still
        // gets here, so an empty list has an element type too.
        if (path[^1].IsIndex)
        {
            type = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : null!;
            if (type is null) return null;
        }
        return ReflectionUtility.GetDescriptor(type);
    }
}
