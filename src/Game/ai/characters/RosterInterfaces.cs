namespace Fallow.Game;

/// A part of a roster character that hands its state to the character's `NPCSaver`, matched by tag.
public interface INPCStateSaver
{
    /// Names the state among the character's parts.
    string Tag { get; }
    /// The state record to save.
    object? SaveInfo { get; }
    /// Takes a saved record back.
    void Restore(object? obj);
}

/// A part of a designer-placed character that hands its state to the character's `NPCStateSaver`, matched by
/// component type.
public interface INPCStateProvider
{
    object? GetState();
    /// Takes a saved state back; it may spread its work over frames.
    System.Collections.IEnumerator RestoreState(NPCStateSaver.State state);
}

/// Told when a fixed character is restored.
public interface IEnableAIHandler
{
    void EnableAI();
}
