using System.Numerics;
using Newtonsoft.Json;

namespace Fallow.Engine.Serialization;

/// The JSON reader of save files. It refuses, with a JsonReaderException, what the save writer never writes,
/// so that such a value is turned away instead of arriving in an unexpected form:
/// an object whose first member is not its type name (it would load as a raw JSON object), reference
/// metadata ("$ref", "$id"), a whole number beyond 64 bits (it would load as a big-number object), a number
/// literal that is not finite (NaN, Infinity, 1e400), a vector or quaternion component that is not a
/// finite 32-bit number (1e39 would load as infinity), an array that is not a collection's "$values" and the
/// type name of a bare object (both would load as raw JSON values).
internal sealed class StoreJsonReader : JsonTextReader
{
    enum Frame : byte { Array, AwaitingTypeMember, AwaitingTypeName, Record, Vector }

    readonly Stack<Frame> frames = new();
    // The serializer's typed reads may call Read() inside; a token is judged once.
    int lastLine = -1, lastPosition = -1;
    JsonToken lastToken;
    // The last member read was "$values": the one place where the writer puts an array.
    bool valuesNext;

    public StoreJsonReader(TextReader text) : base(text) { }

    public override bool Read()
    {
        bool more = base.Read();
        if (more) Vet(literal: true);
        return more;
    }

    public override int? ReadAsInt32() { var v = base.ReadAsInt32(); Vet(); return v; }
    public override string? ReadAsString() { var v = base.ReadAsString(); Vet(); return v; }
    public override byte[]? ReadAsBytes() { var v = base.ReadAsBytes(); Vet(); return v; }
    public override double? ReadAsDouble() { var v = base.ReadAsDouble(); Vet(); return v; }
    public override bool? ReadAsBoolean() { var v = base.ReadAsBoolean(); Vet(); return v; }
    public override decimal? ReadAsDecimal() { var v = base.ReadAsDecimal(); Vet(); return v; }
    public override DateTime? ReadAsDateTime() { var v = base.ReadAsDateTime(); Vet(); return v; }
    public override DateTimeOffset? ReadAsDateTimeOffset() { var v = base.ReadAsDateTimeOffset(); Vet(); return v; }

    // `literal`: the token was read as it stands in the text, not converted for a typed member (a typed
    // double member reads the text "NaN", which the writer puts there for a NaN, as a Float token).
    void Vet(bool literal = false)
    {
        if (TokenType == JsonToken.None) return;
        if (LineNumber == lastLine && LinePosition == lastPosition && TokenType == lastToken) return;
        lastLine = LineNumber; lastPosition = LinePosition; lastToken = TokenType;

        Frame? top = frames.Count > 0 ? frames.Peek() : null;
        bool inValues = valuesNext;
        if (TokenType is not (JsonToken.PropertyName or JsonToken.Comment)) valuesNext = false;
        switch (TokenType)
        {
            case JsonToken.StartObject:
                Expect(top);
                frames.Push(Frame.AwaitingTypeMember);
                return;
            case JsonToken.StartArray:
                Expect(top);
                if (!inValues) throw Refuse("an array outside a collection (a raw JSON value)");
                frames.Push(Frame.Array);
                return;
            case JsonToken.EndObject:
                if (top == Frame.AwaitingTypeMember) throw Refuse("an object without a type name");
                frames.TryPop(out _);
                return;
            case JsonToken.EndArray:
                frames.TryPop(out _);
                return;
            case JsonToken.PropertyName:
                var name = (string)Value!;
                if (name is "$ref" or "$id") throw Refuse($"reference metadata \"{name}\"");
                if (top == Frame.AwaitingTypeMember)
                {
                    if (name != "$type") throw Refuse($"an object whose first member is \"{Shorten(name)}\", not its type name");
                    Replace(Frame.AwaitingTypeName);
                }
                else if (name == "$type") throw Refuse("a type name that is not an object's first member");
                valuesNext = name == "$values";
                return;
            case JsonToken.Comment:
                return;
        }

        // A value.
        if (top == Frame.AwaitingTypeName)
        {
            if (TokenType != JsonToken.String) throw Refuse("a type name that is not a text");
            if (IsBareObject((string)Value!)) throw Refuse("the type name of a bare object (a raw JSON value)");
            Replace(IsVector((string)Value!) ? Frame.Vector : Frame.Record);
            return;
        }
        Expect(top);
        if (TokenType == JsonToken.Integer && Value is BigInteger) throw Refuse($"a whole number out of range ({Shorten(Value.ToString()!)})");
        if (TokenType == JsonToken.Float && Value is double d)
        {
            if (top == Frame.Vector ? !float.IsFinite((float)d) : literal && !double.IsFinite(d))
                throw Refuse($"a number that is not finite ({Shorten(Convert.ToString(d, System.Globalization.CultureInfo.InvariantCulture)!)})");
        }
        if (top == Frame.Vector && TokenType is not (JsonToken.Integer or JsonToken.Float or JsonToken.Boolean))
            throw Refuse("a vector component that is not a number");
    }

    void Expect(Frame? top)
    {
        if (top == Frame.AwaitingTypeMember) throw Refuse("an object without a type name");
    }

    void Replace(Frame frame)
    {
        frames.Pop();
        frames.Push(frame);
    }

    static bool IsVector(string typeName)
        => typeName.StartsWith("System.Numerics.Vector2,", StringComparison.Ordinal)
        || typeName.StartsWith("System.Numerics.Vector3,", StringComparison.Ordinal)
        || typeName.StartsWith("System.Numerics.Vector4,", StringComparison.Ordinal)
        || typeName.StartsWith("System.Numerics.Quaternion,", StringComparison.Ordinal);

    static bool IsBareObject(string typeName)
        => typeName == "System.Object" || typeName.StartsWith("System.Object,", StringComparison.Ordinal);

    /// A damaged value quoted in a message, cut to `max` characters.
    internal static string Shorten(string s, int max = 40) => s.Length > max ? s[..max] + "..." : s;

    JsonReaderException Refuse(string what) => new($"Refused {what} at position {LinePosition}");
}
