using System.Globalization;
using System.Numerics;

namespace Fallow.Engine;

/// The short text of a vector or rotation the game writes in log lines and record texts: components with one
/// decimal, in brackets ("(1.0, 2.5, -3.0)"), the same on every machine.
public static class VectorText
{
    public static string Of(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    public static string Of(Quaternion q) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1}, {3:F1})", q.X, q.Y, q.Z, q.W);
}
