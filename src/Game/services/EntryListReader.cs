using Fallow.Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

/// Reads a saved list entry by entry: an entry that names a type the save store refuses, or can't be read, is
/// left out with one error line and the others still load. Writing is the serialiser's own.
public abstract class EntryListReader<T> : JsonConverter where T : class
{
    public override bool CanWrite => false;
    public override bool CanConvert(Type objectType) => objectType == typeof(List<T>);

    /// The error line of a value that is no list.
    protected abstract string NotAList { get; }

    /// The error line of a skipped entry.
    protected abstract string Skipped(JToken entry, Exception e);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var list = new List<T>();
        var token = JToken.Load(reader);
        if (token is JObject wrapped) token = wrapped["$values"] ?? new JArray();
        if (token is not JArray entries)
        {
            if (token.Type != JTokenType.Null) Log.Error(NotAList);
            return list;
        }
        foreach (var entry in entries)
        {
            try
            {
                var item = entry.ToObject<T>(serializer);
                if (item is not null) list.Add(item);
            }
            catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                Log.Error(Skipped(entry, e));
            }
        }
        return list;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
}
