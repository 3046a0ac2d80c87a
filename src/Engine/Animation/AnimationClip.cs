namespace Fallow.Engine.Animation;

/// Keyed motion of the parts of a figure: tracks of local position, rotation and scale of named child objects,
/// and events at normalised times.
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IEnumerable<ClipTrack> tracks, IEnumerable<ClipEvent>? events = null)
    {
        Name = name ?? "";
        Length = length > 1e-4f && float.IsFinite(length) ? length : 1f;
        Loop = loop;
        Tracks = tracks.ToArray();
        Events = (events ?? Array.Empty<ClipEvent>()).OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    /// Seconds of one loop at speed 1.
    public float Length { get; }
    /// Whether states playing the clip loop by default.
    public bool Loop { get; }
    public IReadOnlyList<ClipTrack> Tracks { get; }
    /// Sorted by time.
    public IReadOnlyList<ClipEvent> Events { get; }

    /// Reads a clip from its JSON text; unreadable text gives one error line and null.
    public static AnimationClip? Read(string json, string name) => AnimationJson.ReadClipText(json, name, name);

    public override string ToString() => Name;
}
