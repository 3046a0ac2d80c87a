namespace Fallow.Game;

/// Counts the interactions with the provider on its object (a character's talks, for one) into a database
/// integer.
public class InteractionSaver : InteractionListener, IInteractionStartListener
{
    public DatabaseVaribleReference variable = new();

    public void OnInteractionStart()
    {
        var v = DatabaseChanges.Get<IntegerDatabaseVariable>(variable);
        if (v is not null) v.Value = unchecked(v.Value + 1);
    }
}
