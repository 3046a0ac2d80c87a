/*
 * Turns a JSON token into text by recursion into one shared StringBuilder: non-empty objects, and
 * arrays holding an object or array, spread over lines two spaces deeper per level, while other
 * values stay on one line.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.WorldMachine;

/// Indented JSON that keeps lists of plain values (IDs, numbers) on one line, so graph files read well.
internal static class CompactJson
{
    public static string Write(JToken token)
    {
        var sb = new StringBuilder();
        Write(token, sb, 0);
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already indented or named the place where t starts, so only inner lines and
    /// the closing bracket are indented here.
    /// </summary>
    static void Write(JToken t, StringBuilder sb, int indent)
    {
        switch (t)
        {
            case JObject o when o.Count > 0:
                sb.Append("{\n");
                int i = 0;
                foreach (var p in o.Properties())
                {
                    sb.Append(' ', indent + 2).Append(JsonConvert.ToString(p.Name)).Append(": ");
                    Write(p.Value, sb, indent + 2);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append('}');
                break;
            // [1, [2]] is split one element per line; [1, 2] and [] fail this guard and take the
            // next case.
            case JArray a when a.Count > 0 && !a.All(x => x is JValue):
                sb.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    sb.Append(' ', indent + 2);
                    Write(a[k], sb, indent + 2);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append(']');
                break;
            case JArray a:
                sb.Append('[').AppendJoin(", ", a.Select(x => x.ToString(Formatting.None))).Append(']');
                break;
            // Plain values, and the empty object that the first guard turns away.
            default:
                sb.Append(t.ToString(Formatting.None));
                break;
        }
    }
}
