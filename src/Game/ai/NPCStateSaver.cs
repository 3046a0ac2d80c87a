using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The state saver of a character placed by the designer: its key is the character's id. Here only the key;
/// the saving of the character's parts comes with the characters' roster.
public class NPCStateSaver : Behaviour
{
    /// A transform whose children also hold state providers.
    public Transform? root;
    /// The character id.
    public string key = "";

    public string Key => key;
}
