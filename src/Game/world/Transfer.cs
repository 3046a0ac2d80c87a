namespace Fallow.Game;

/// A move to a scene: the target scene and the tag of the entry point to arrive at.
public class Transfer
{
    public SceneReference scene = new();
    public string? tag;                  // the entry point's tag; absent or empty for a move to a stored pose

    public Transfer() { }

    /// A move to the entry point marked `inTag` in the scene `reference`.
    public Transfer(SceneReference? reference, string? inTag)
    {
        scene = reference ?? new SceneReference();
        tag = inTag;
    }

    public SceneReference Scene => scene;
    public string? Tag => tag;
    /// The move arrives at an entry point.
    public bool UseTag => !string.IsNullOrEmpty(tag);
}
