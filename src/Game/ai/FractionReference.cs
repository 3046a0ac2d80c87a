using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A team chosen by id, as designers pick one.
public class FractionReference
{
    [Designer] int reference = -1;

    public FractionReference() { }
    public FractionReference(int id) => reference = id;

    /// The team id; -1 when unset.
    public int Reference { get => reference; set => reference = value; }

    /// Whether a team is chosen (an id of 0 or more).
    public bool IsSet => reference >= 0;
}
