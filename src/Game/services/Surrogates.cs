/*
 * Converts vectors and quaternions to and from the named float members of the older binary form.
 * Each surrogate claims one type name, writes a boxed value's components into a dictionary, and
 * builds a new value from one. Reading goes through SurrogateMembers.Float, so a missing component
 * ends the rebuild with an exception instead of becoming 0.
 */
using System.Numerics;

namespace Fallow.Game;

/// 2D vectors in the older binary form: members "x", "y", each a 32-bit float.
public sealed class SurrogateVector2 : ILegacySurrogate
{
    /// <summary>
    /// The match is exact and by case: "vector2" or a name with its namespace is refused.
    /// </summary>
    public bool Handles(string typeName) => typeName == "Vector2";

    public void GetObjectData(object value, IDictionary<string, object?> members)
    {
        // Unboxing needs exactly a Vector2; another type throws before any member is written.
        var v = (Vector2)value;
        members["x"] = v.X; members["y"] = v.Y;
    }

    public object SetObjectData(IReadOnlyDictionary<string, object?> members)
        => new Vector2(SurrogateMembers.Float(members, "x"), SurrogateMembers.Float(members, "y"));
}

/// 3D vectors in the older binary form: members "x", "y", "z".
public sealed class SurrogateVector3 : ILegacySurrogate
{
    public bool Handles(string typeName) => typeName == "Vector3";

    public void GetObjectData(object value, IDictionary<string, object?> members)
    {
        var v = (Vector3)value;
        members["x"] = v.X; members["y"] = v.Y; members["z"] = v.Z;
    }

    public object SetObjectData(IReadOnlyDictionary<string, object?> members)
        => new Vector3(SurrogateMembers.Float(members, "x"), SurrogateMembers.Float(members, "y"), SurrogateMembers.Float(members, "z"));
}

/// Quaternions in the older binary form: members "x", "y", "z", "w".
public sealed class SurrogateQuaternion : ILegacySurrogate
{
    public bool Handles(string typeName) => typeName == "Quaternion";

    public void GetObjectData(object value, IDictionary<string, object?> members)
    {
        var q = (Quaternion)value;
        members["x"] = q.X; members["y"] = q.Y; members["z"] = q.Z; members["w"] = q.W;
    }

    /// <summary>
    /// The four numbers are taken as stored, without scaling to unit length.
    /// </summary>
    public object SetObjectData(IReadOnlyDictionary<string, object?> members)
        => new Quaternion(SurrogateMembers.Float(members, "x"), SurrogateMembers.Float(members, "y"),
                          SurrogateMembers.Float(members, "z"), SurrogateMembers.Float(members, "w"));
}

static class SurrogateMembers
{
    /// <summary>
    /// An absent name and a stored null both throw. Other numeric types and text are converted
    /// independently of the machine's culture: "1.5" gives 1.5.
    /// </summary>
    public static float Float(IReadOnlyDictionary<string, object?> members, string name)
        => members.TryGetValue(name, out var v) && v is not null
            ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture)
            : throw new InvalidDataException($"The member {name} is missing");
}
