using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Animation;

/// Sets designer values of a state behaviour from the controller's JSON by field name. Numbers, flags, text,
/// enumerations (by name or number), vectors ([x, y, z]) and lists convert directly; other object types are assets
/// named by their resource path.
internal static class DesignerValueReader
{
    public static void Apply(object target, JObject values, string context)
    {
        var type = target.GetType();
        foreach (var p in values.Properties())
        {
            var f = DesignerFields.Find(type, p.Name);
            if (f is null) { Log.Error($"{context}: {type.Name} has no designer value {p.Name}"); continue; }
            if (TryConvert(p.Value, f.FieldType, out var value)) f.SetValue(target, value);
            else Log.Error($"{context}: {type.Name}.{p.Name} can't take {p.Value.ToString(Formatting.None)}");
        }
    }

    static bool TryConvert(JToken token, Type type, out object? value)
    {
        value = null;
        try
        {
            if (token.Type == JTokenType.Null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
            if (type == typeof(Vector3) && token is JArray v3 && v3.Count == 3)
            { value = new Vector3(v3[0].Value<float>(), v3[1].Value<float>(), v3[2].Value<float>()); return true; }
            if (type == typeof(Vector2) && token is JArray v2 && v2.Count == 2)
            { value = new Vector2(v2[0].Value<float>(), v2[1].Value<float>()); return true; }
            if (type.IsEnum && token.Type == JTokenType.String)
                return Enum.TryParse(type, token.Value<string>(), ignoreCase: false, out value);
            if (type.IsPrimitive || type == typeof(string) || type.IsEnum || type == typeof(decimal))
            {
                if (type == typeof(string) && token.Type != JTokenType.String) return false;
                if (type == typeof(bool) && token.Type != JTokenType.Boolean) return false;
                value = token.ToObject(type);
                return true;
            }
            if (token.Type == JTokenType.String && (typeof(EngineObject).IsAssignableFrom(type) || !type.IsValueType))
            {
                // an asset that can't be found stays unset; the resolver has said why
                value = AnimationAssets.ResolveObject(token.Value<string>()!, type);
                return true;
            }
            value = token.ToObject(type);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return false;
        }
    }
}
