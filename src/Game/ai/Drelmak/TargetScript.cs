using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game.Drelmak;

/// What makes an object an AI target.
public class TargetScript : Behaviour
{
    /// One personal relation towards a team.
    public struct RelationInfo : IEquatable<RelationInfo>
    {
        public enum Relation { Enemy = 4096, Friend = 8192 }

        public FractionReference Fraction;
        public Relation RelationToFraction;

        public RelationInfo(FractionReference fraction, Relation relation)
        {
            Fraction = fraction;
            RelationToFraction = relation;
        }

        // The team id and the relation in one number; for team ids below 4096 equal codes mean the same team
        // with the same relation.
        public override int GetHashCode() => (Fraction?.Reference ?? -1) | (int)RelationToFraction;
        public bool Equals(RelationInfo other) => GetHashCode() == other.GetHashCode();
        public override bool Equals(object? obj) => obj is RelationInfo r && Equals(r);
    }

    /// Compares relation records by their hash codes, as the records themselves do.
    public sealed class RelationInfoEqualityComparer : IEqualityComparer<RelationInfo>
    {
        public bool Equals(RelationInfo x, RelationInfo y) => x.GetHashCode() == y.GetHashCode();
        public int GetHashCode(RelationInfo obj) => obj.GetHashCode();
    }

    /// The save files' converter for sets of relation records: a set is written as one JSON string holding
    /// the JSON array of its records (members by name, no type names), and read back from such a string
    /// wherever a set is expected.
    public sealed class RelationInfoSerializer : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(HashSet<RelationInfo>);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            if (value is not HashSet<RelationInfo> set) { writer.WriteNull(); return; }
            writer.WriteValue(FieldJson.Write(set.ToList()));
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType != JsonToken.String)
                throw new JsonSerializationException($"A relation set is stored as text, not {reader.TokenType}");
            if (!FieldJson.TryRead((string)reader.Value!, out List<RelationInfo>? list, out string? error))
                throw new JsonSerializationException($"A relation set can't be read: {error}");
            return new HashSet<RelationInfo>(list ?? new List<RelationInfo>(), new RelationInfoEqualityComparer());
        }
    }
}
