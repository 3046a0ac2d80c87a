namespace Fallow.Game;

/// Told when a saved character's AI is started (one frame after the start), on the character and its
/// children, inactive ones included.
public interface IStartNPCHandler
{
    void StartNPC();
}
