using Newtonsoft.Json;

namespace Fallow.Engine.Serialization;

/// One member of a JSON object found by <see cref="JsonMembers.Split"/>: its key, where its value stands and
/// how deep its value nests (0 for a text or a number, 1 for an object or array holding no other).
internal readonly record struct JsonMember(string Key, int Start, int End, int Depth)
{
    public string Value(string text) => text.Substring(Start, End - Start);
}

/// Finds the members of a JSON object without parsing their values: it only follows strings and brackets,
/// without recursion, so a value nested however deep, a number of any length or a value that does not parse
/// costs only that member. The save reader uses it to read a damaged table member by member.
internal static class JsonMembers
{
    /// The members of the object at `start` (white space before it allowed), in text order, up to the first
    /// break in the text's structure. `broken` describes the break (null when the object closed); `end` is the
    /// position after the object or the break. `isObject` is false when no object starts there.
    public static List<JsonMember> Split(string text, int start, out bool isObject, out string? broken, out int end)
    {
        var members = new List<JsonMember>();
        int i = SkipSpace(text, start);
        isObject = i < text.Length && text[i] == '{';
        broken = null;
        end = i;
        if (!isObject) return members;
        i++;
        while (true)
        {
            i = SkipSpace(text, i);
            end = i;
            if (i >= text.Length) { broken = $"the text ends after {members.Count} entries, before the table closes"; return members; }
            if (text[i] == '}') { end = i + 1; return members; }
            if (members.Count > 0)
            {
                if (text[i] != ',') { broken = $"the text breaks after {members.Count} entries: expected a comma"; return members; }
                i = SkipSpace(text, i + 1);
            }
            int keyStart = i;
            if (i >= text.Length || text[i] != '"' || !SkipString(text, ref i))
            { broken = $"the text breaks after {members.Count} entries: expected a key"; return members; }
            string? key = ReadKey(text.Substring(keyStart, i - keyStart));
            if (key is null) { broken = $"the text breaks after {members.Count} entries: a key that does not read"; return members; }
            i = SkipSpace(text, i);
            if (i >= text.Length || text[i] != ':') { broken = $"the text breaks inside the entry \"{key}\": expected a colon"; return members; }
            i = SkipSpace(text, i + 1);
            int valueStart = i;
            if (!SkipValue(text, ref i, out int depth) || i == valueStart) { broken = $"the text ends inside the entry \"{key}\""; return members; }
            members.Add(new JsonMember(key, valueStart, i, depth));
        }
    }

    static int SkipSpace(string text, int i)
    {
        while (i < text.Length && text[i] is ' ' or '\t' or '\r' or '\n') i++;
        return i;
    }

    // From an opening quote to just after the closing one; false when the text ends first.
    static bool SkipString(string text, ref int i)
    {
        for (i++; i < text.Length; i++)
        {
            if (text[i] == '\\') i++;
            else if (text[i] == '"') { i++; return true; }
        }
        return false;
    }

    /// How deep the JSON text nests at most (brackets outside texts), counted without recursion.
    public static int DepthOf(string text)
    {
        int depth = 0, deepest = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"') { if (!SkipString(text, ref i)) break; i--; }
            else if (c is '{' or '[') { if (++depth > deepest) deepest = depth; }
            else if (c is '}' or ']') depth--;
        }
        return deepest;
    }

    static bool SkipValue(string text, ref int i, out int deepest)
    {
        deepest = 0;
        if (i >= text.Length) return false;
        char c = text[i];
        if (c == '"') return SkipString(text, ref i);
        if (c is '{' or '[')
        {
            int depth = 0;
            while (i < text.Length)
            {
                c = text[i];
                if (c == '"') { if (!SkipString(text, ref i)) return false; continue; }
                if (c is '{' or '[') { if (++depth > deepest) deepest = depth; }
                else if (c is '}' or ']' && --depth == 0) { i++; return true; }
                i++;
            }
            return false;
        }
        while (i < text.Length && text[i] is not (',' or '}' or ']' or ' ' or '\t' or '\r' or '\n')) i++;
        return i < text.Length;   // a number cut off by the end of the text may have lost digits
    }

    static string? ReadKey(string quoted)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(quoted));
            return reader.Read() && reader.TokenType == JsonToken.String ? (string?)reader.Value : null;
        }
        catch (JsonReaderException) { return null; }
    }
}
