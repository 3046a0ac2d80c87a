using System.Numerics;

namespace Fallow.Engine.Rendering;

/// One development line: from a point to a point in world space, in a colour, until a game time.
public readonly struct DebugLine
{
    public readonly Vector3 From, To;
    public readonly Color Color;
    /// Game seconds (GameTime.Now) after which the line is gone.
    public readonly double Until;

    public DebugLine(Vector3 from, Vector3 to, Color color, double until)
    {
        From = from; To = to; Color = color; Until = until;
    }
}

/// Lines drawn for development over the world cameras' pictures. Headless they are only recorded, so tests can
/// read what would be drawn. Adding a line allocates nothing once the store has grown to the lines alive.
public static class DebugLines
{
    static DebugLine[] lines = new DebugLine[64];
    static int count;

    /// The lines alive now, oldest first.
    public static ReadOnlySpan<DebugLine> Live => new(lines, 0, count);

    public static int Count => count;

    /// Draws a line for `seconds` of game time; 0 or less draws it in the coming frame only.
    public static void Draw(Vector3 from, Vector3 to, Color color, float seconds = 0)
    {
        if (!float.IsFinite(from.X + from.Y + from.Z + to.X + to.Y + to.Z)) return;
        if (count == lines.Length) Array.Resize(ref lines, count * 2);
        lines[count++] = new DebugLine(from, to, color, GameTime.Now + Math.Max(0, float.IsNaN(seconds) ? 0 : seconds));
    }

    /// Forgets every line.
    public static void Clear() => count = 0;

    /// Copies the lines alive into a frame's list.
    internal static void CopyTo(List<DebugLine> into)
    {
        into.Clear();
        for (int i = 0; i < count; i++) into.Add(lines[i]);
    }

    /// Drops the lines whose time is over, keeping the order of the others.
    internal static void Expire(double now)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (lines[i].Until > now) lines[kept++] = lines[i];
        count = kept;
    }
}
