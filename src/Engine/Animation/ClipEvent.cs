namespace Fallow.Engine.Animation;

/// A call a clip makes at a normalised time of each loop: the named operation on the animated object's
/// behaviours, with an optional float, int, text or object argument.
public sealed class ClipEvent
{
    public ClipEvent(float time, string operation, float floatArgument = 0, int intArgument = 0, string? textArgument = null, object? objectArgument = null)
    {
        Time = time; Operation = operation ?? ""; FloatArgument = floatArgument; IntArgument = intArgument;
        TextArgument = textArgument; ObjectArgument = objectArgument;
    }

    /// Normalised time within one loop, 0 to 1.
    public float Time { get; }
    public string Operation { get; }
    public float FloatArgument { get; }
    public int IntArgument { get; }
    public string? TextArgument { get; }
    /// An asset or other object handed to a receiver that takes one (resolved from its path when read from data).
    public object? ObjectArgument { get; internal set; }
    /// The asset path the object argument was read from, when it came from data.
    public string? ObjectPath { get; internal set; }
}
