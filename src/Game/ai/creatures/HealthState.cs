using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// The saved form of a creature's health.
[StoreRecord]
public class HealthState
{
    /// The authored value is the starting health.
    public float currentHealth;
    /// A quest that still needs the creature's body.
    public string? dependentQuestId;
    /// The database and the variable set or counted up at death.
    public string? databaseVariableID;
    public string? variableName;
}
